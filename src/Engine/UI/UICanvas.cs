using System.Numerics;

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

    /// <summary>Window pixels per reference unit at the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Pixels per reference unit for a window of <paramref name="screenSize"/> pixels.</summary>
    public float ScaleFor(Vector2 screenSize) => UILayout.ScaleFactor(screenSize, ReferenceResolution, MatchWidthOrHeight);

    protected internal override void OnEnable() => Runtime.Rendering.Canvases.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Canvases.Remove(this);
}
