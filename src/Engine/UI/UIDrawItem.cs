namespace Engine.UI;

/// <summary>
/// One widget to draw: the graphic, its rectangle in window pixels, pixels per reference unit for it
/// (canvas scale times the scale of its nodes), the alpha of its groups, the clip rectangle of its masks,
/// and whether its groups let fingers through to it.
/// </summary>
public readonly record struct UIDrawItem(UIGraphic Graphic, UIRect Rect, float Scale, float Alpha, UIRect Clip, bool Raycast)
{
    public UIDrawItem(UIGraphic graphic, UIRect rect, float scale)
        : this(graphic, rect, scale, 1f, UIRect.Unbounded, true)
    {
    }

    /// <summary>Whether a mask clips it.</summary>
    public bool Clipped => Clip != UIRect.Unbounded;

    /// <summary>Whether the finger at <paramref name="point"/> lands on it.</summary>
    public bool Hits(System.Numerics.Vector2 point) => Raycast && Graphic.RaycastTarget && Rect.Contains(point) && Clip.Contains(point);
}
