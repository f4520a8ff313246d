using System.Numerics;

namespace Engine.UI;

/// <summary>One widget to draw: the graphic, its rectangle in window pixels and the canvas scale.</summary>
public readonly record struct UIDrawItem(UIGraphic Graphic, UIRect Rect, float Scale);

/// <summary>
/// Computes where every <see cref="RectNode"/> of the enabled canvases lands in the window, and lists
/// the graphics to draw in hierarchy order (parents before children, siblings in order; canvases by sort order).
/// </summary>
public static class UILayout
{
    [ThreadStatic] private static List<UICanvas>? _sorted;

    /// <summary>
    /// Pixels per reference unit: the logarithmic blend of the width ratio and the height ratio, so that
    /// halving one and doubling the other keeps the scale at 1 when <paramref name="match"/> is 0.5.
    /// </summary>
    public static float ScaleFactor(Vector2 screenSize, Vector2 reference, float match)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screenSize.X / reference.X);
        float logH = MathF.Log2(screenSize.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>
    /// The rectangle of a node, in the parent's reference space (Y up), given the parent's rectangle as
    /// its bottom-left corner and size.
    /// </summary>
    public static (Vector2 Min, Vector2 Size) Place(RectNode node, Vector2 parentMin, Vector2 parentSize)
    {
        var anchorMin = parentMin + parentSize * node.AnchorMin;
        var anchorMax = parentMin + parentSize * node.AnchorMax;
        var size = anchorMax - anchorMin + node.SizeDelta;
        var pivotAt = anchorMin + (anchorMax - anchorMin) * node.Pivot + node.AnchoredPosition;
        return (pivotAt - size * node.Pivot, size);
    }

    /// <summary>Lays out one canvas for a window of <paramref name="screenSize"/> pixels; with <paramref name="draw"/>, appends its graphics.</summary>
    public static void Layout(UICanvas canvas, Vector2 screenSize, List<UIDrawItem>? draw = null)
    {
        float scale = canvas.ScaleFor(screenSize);
        canvas.ScaleFactor = scale;
        var ctx = new Walk(scale, screenSize.Y, canvas.Runtime.Time.FrameCount, draw);
        var root = canvas.SceneObject;
        var rootSize = screenSize / scale;
        // The canvas object itself covers the whole window, whatever its own node says.
        var rootNode = root.GetComponent<RectNode>();
        if (rootNode != null) ctx.Record(rootNode, Vector2.Zero, rootSize);
        ctx.Graphics(root, Vector2.Zero, rootSize);
        var children = root.Transform.Children;
        for (int i = 0; i < children.Count; i++) ctx.Visit(children[i].SceneObject, Vector2.Zero, rootSize);
    }

    /// <summary>Lays out every enabled canvas of <paramref name="runtime"/> and fills <paramref name="draw"/> (cleared first) in drawing order.</summary>
    public static void Collect(EngineRuntime runtime, Vector2 screenSize, List<UIDrawItem> draw)
    {
        draw.Clear();
        var sorted = _sorted ??= new List<UICanvas>();
        runtime.Rendering.Canvases.CopyTo(sorted);
        // Stable insertion sort: few canvases, and no allocation per frame.
        for (int i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortOrder > c.SortOrder)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = c;
        }
        foreach (var canvas in sorted) Layout(canvas, screenSize, draw);
        sorted.Clear();
    }

    /// <summary>The topmost raycast-target graphic under <paramref name="point"/> in a list from <see cref="Collect"/>, or null.</summary>
    public static UIGraphic? Hit(List<UIDrawItem> draw, Vector2 point)
    {
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            var item = draw[i];
            if (item.Graphic.RaycastTarget && item.Rect.Contains(point)) return item.Graphic;
        }
        return null;
    }

    private readonly struct Walk(float scale, float screenHeight, long frame, List<UIDrawItem>? draw)
    {
        public void Visit(SceneObject obj, Vector2 parentMin, Vector2 parentSize)
        {
            if (!obj.ActiveInHierarchy) return;
            var min = parentMin;
            var size = parentSize;
            var node = obj.GetComponent<RectNode>();
            if (node != null && node.Enabled)
            {
                (min, size) = Place(node, parentMin, parentSize);
                Record(node, min, size);
            }
            Graphics(obj, min, size);
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, min, size);
        }

        public void Record(RectNode node, Vector2 min, Vector2 size)
        {
            node.Size = size;
            node.LayoutFrame = frame;
            node.ScreenRect = ToScreen(min, size);
        }

        public void Graphics(SceneObject obj, Vector2 min, Vector2 size)
        {
            if (draw == null) return;
            var comps = obj.Components;
            UIRect? rect = null;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIGraphic g && g.IsActiveAndEnabled)
                {
                    rect ??= ToScreen(min, size);
                    draw.Add(new UIDrawItem(g, rect.Value, scale));
                }
            }
        }

        private UIRect ToScreen(Vector2 min, Vector2 size) =>
            new(min.X * scale, screenHeight - (min.Y + size.Y) * scale, size.X * scale, size.Y * scale);
    }
}
