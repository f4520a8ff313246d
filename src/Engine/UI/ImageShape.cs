namespace Engine.UI;

/// <summary>The outline an image is drawn in.</summary>
public enum ImageShape
{
    /// <summary>The plain rectangle.</summary>
    Rectangle,

    /// <summary>A rectangle with rounded corners of <see cref="UIImage.CornerRadius"/>; it stretches like a nine-slice panel (corners keep their size).</summary>
    Rounded,

    /// <summary>The ellipse inscribed in the rectangle (a circle in a square).</summary>
    Circle,
}
