namespace Engine.UI;

/// <summary>Which side a partly filled image grows from.</summary>
public enum FillOrigin
{
    /// <summary>From the left edge to the right.</summary>
    Left,

    /// <summary>From the right edge to the left.</summary>
    Right,

    /// <summary>From the bottom edge up.</summary>
    Bottom,

    /// <summary>From the top edge down.</summary>
    Top,

    /// <summary>A pie, clockwise from twelve o'clock (for round timers).</summary>
    Radial,
}
