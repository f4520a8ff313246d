namespace Engine.UI;

/// <summary>What an image shows inside its shape: a picture drawn by code or rendered from a model.</summary>
public abstract record UIPicture
{
    /// <summary>Width over height; the picture is fitted inside the image keeping it.</summary>
    public virtual float Aspect => 1f;
}
