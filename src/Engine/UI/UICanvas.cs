using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// The root of a tree of interface widgets, laid out over the whole window. Widgets are authored in
/// reference units (1080 x 1920 by default) and scaled to the window: the scale follows the window's
/// width, its height, or a blend of both (<see cref="MatchWidthOrHeight"/>).
/// </summary>
public sealed class UICanvas : SceneComponent
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080, 1920);

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 scales with the window's width, 1 with its height, values between blend the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; equal orders draw in the order they were enabled.</summary>
    public int SortOrder { get; set; }

    /// <summary>
    /// Widest shape (width over height) the canvas is laid out in; 0 for none. A window wider than this
    /// gets the interface in a centred column of this shape, so a portrait layout stays whole in a
    /// landscape window; nodes marked <see cref="RectNode.FillWindow"/> still cover the whole window.
    /// </summary>
    public float MaxAspect { get; set; }

    /// <summary>The part of a window of <paramref name="screenSize"/> pixels the canvas is laid out in: its left edge and size, in pixels.</summary>
    public (float Left, Vector2 Size) AreaFor(Vector2 screenSize)
    {
        if (MaxAspect <= 0f || screenSize.Y <= 0f || screenSize.X <= screenSize.Y * MaxAspect) return (0f, screenSize);
        float width = screenSize.Y * MaxAspect;
        return ((screenSize.X - width) * 0.5f, new Vector2(width, screenSize.Y));
    }

    /// <summary>Window pixels per reference unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>
    /// Pixels per reference unit for a window of <paramref name="screenSize"/> pixels. A column canvas
    /// (<see cref="MaxAspect"/> set) never scales larger than its width allows, so in a window narrower
    /// than its reference shape (a tall phone) the whole reference width stays on screen: the blend
    /// alone would push the widgets anchored at the sides in over the middle ones.
    /// </summary>
    public float ScaleFor(Vector2 screenSize)
    {
        var area = AreaFor(screenSize).Size;
        float scale = UILayout.ScaleFactor(area, ReferenceResolution, MatchWidthOrHeight);
        if (MaxAspect > 0f && ReferenceResolution.X > 0f && area.X > 0f) scale = MathF.Min(scale, area.X / ReferenceResolution.X);
        return scale;
    }

    protected internal override void OnEnable() => Runtime.Rendering.Canvases.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Canvases.Remove(this);
}
