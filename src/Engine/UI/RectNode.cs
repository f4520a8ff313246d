using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle, in reference units with Y up (0,0 is the parent's
/// bottom-left corner, 1,1 its top-right). The anchors mark a region of the parent; the widget's size is
/// that region's size plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits at the region's pivot
/// point moved by <see cref="AnchoredPosition"/>.
/// </summary>
public sealed class RectNode : SceneComponent
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The widget's own reference point, 0..1 inside its rectangle (0,0 bottom-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Where the widget was on screen at the last layout (window pixels, top-left origin).</summary>
    public UIRect ScreenRect { get; internal set; }

    /// <summary>The widget's size in reference units at the last layout.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Covers the whole window whatever its parent and anchors say (a dimming backdrop behind a popup).</summary>
    public bool FillWindow { get; set; }

    /// <summary>Frame of the last layout that placed this node (0: never laid out).</summary>
    public long LayoutFrame { get; internal set; }

    /// <summary>Fixed-size widget anchored at one point of its parent (e.g. (0,1) for the top-left corner), pivot there too.</summary>
    public RectNode Anchor(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> reference units on every side.</summary>
    public RectNode Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }
}
