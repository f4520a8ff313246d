using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A vertical list that scrolls: its <see cref="Content"/> (a child widget) is pinned to the view's top
/// and moved up by <see cref="Offset"/>. A finger dragged more than a few pixels inside the view scrolls it
/// (and lets go of any button it pressed); the mouse wheel scrolls the view under the pointer. Put a
/// <see cref="UIMask"/> on the same object to clip the list to the view.
/// </summary>
public sealed class UIScrollView : SceneComponent
{
    private float _offset;

    public RectNode? Content { get; set; }

    /// <summary>How far the content is scrolled up, in reference units (0: its top at the view's top).</summary>
    public float Offset
    {
        get => _offset;
        set => _offset = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Reference units scrolled per notch of the mouse wheel.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>The furthest it can scroll for the last laid out view and content heights.</summary>
    public float MaxOffset { get; private set; }

    /// <summary>Pins the content to the top, sizes it from its grid if it has one, and keeps the offset in range.</summary>
    internal void Arrange(Vector2 viewSize)
    {
        if (Content == null || !Content.Exists) return;
        Content.GetComponent<UIGridLayout>()?.FitHeightNow();
        float height = Content.SizeDelta.Y;
        MaxOffset = MathF.Max(0f, height - viewSize.Y);
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        Content.AnchorMin = new Vector2(0, 1);
        Content.AnchorMax = new Vector2(1, 1);
        Content.Pivot = new Vector2(0.5f, 1);
        Content.SizeDelta = new Vector2(0, height);
        Content.AnchoredPosition = new Vector2(0, _offset);
    }
}
