using System.Numerics;
using Engine.Core;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Computes where every <see cref="RectNode"/> of the enabled canvases lands in the window, and lists
/// the graphics to draw in hierarchy order (parents before children, siblings in order; canvases by sort
/// order). A node's transform scale (X and Y) scales it round its pivot, children included; groups
/// multiply alpha; masks clip; grids and scroll views arrange their children first.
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
    /// its bottom-left corner and size, unscaled.
    /// </summary>
    public static (Vector2 Min, Vector2 Size) Place(RectNode node, Vector2 parentMin, Vector2 parentSize) =>
        Place(node, parentMin, parentSize, Vector2.One, Vector2.One);

    /// <summary>
    /// As above, for a parent drawn at <paramref name="parentScale"/> (which scales the node's offsets and
    /// size) and the node's own <paramref name="ownScale"/> applied round its pivot.
    /// </summary>
    public static (Vector2 Min, Vector2 Size) Place(RectNode node, Vector2 parentMin, Vector2 parentSize, Vector2 parentScale, Vector2 ownScale)
    {
        var anchorMin = parentMin + parentSize * node.AnchorMin;
        var anchorMax = parentMin + parentSize * node.AnchorMax;
        var size = (anchorMax - anchorMin + node.SizeDelta * parentScale) * ownScale;
        var pivotAt = anchorMin + (anchorMax - anchorMin) * node.Pivot + node.AnchoredPosition * parentScale;
        return (pivotAt - size * node.Pivot, size);
    }

    /// <summary>Lays out one canvas for a window of <paramref name="screenSize"/> pixels; with <paramref name="draw"/>, appends its graphics.</summary>
    public static void Layout(UICanvas canvas, Vector2 screenSize, List<UIDrawItem>? draw = null, List<UISelectable>? selectables = null)
    {
        float scale = canvas.ScaleFor(screenSize);
        canvas.ScaleFactor = scale;
        var (left, area) = canvas.AreaFor(screenSize);
        var window = new State(Vector2.Zero, screenSize / scale, Vector2.One, 1f, UIRect.Unbounded, true);
        var ctx = new Walk(scale, screenSize.Y, canvas.Runtime.Time.FrameCount, draw, selectables, window);
        var root = canvas.SceneObject;
        var state = window with { Min = new Vector2(left / scale, 0f), Size = area / scale };
        // The canvas object itself covers the whole window, whatever its own node says.
        var rootNode = root.GetComponent<RectNode>();
        if (rootNode != null) ctx.Record(rootNode, state);
        ctx.Visit(root, state, isRoot: true);
    }

    /// <summary>Lays out every enabled canvas of <paramref name="runtime"/> and fills <paramref name="draw"/> (cleared first) in drawing order.</summary>
    public static void Collect(EngineRuntime runtime, Vector2 screenSize, List<UIDrawItem> draw, List<UISelectable>? selectables = null)
    {
        draw.Clear();
        selectables?.Clear();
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
        foreach (var canvas in sorted) Layout(canvas, screenSize, draw, selectables);
        sorted.Clear();
    }

    /// <summary>The topmost graphic a finger at <paramref name="point"/> lands on in a list from <see cref="Collect"/>, or null.</summary>
    public static UIGraphic? Hit(List<UIDrawItem> draw, Vector2 point)
    {
        for (int i = draw.Count - 1; i >= 0; i--)
        {
            if (draw[i].Hits(point)) return draw[i].Graphic;
        }
        return null;
    }

    private readonly record struct State(Vector2 Min, Vector2 Size, Vector2 Scale, float Alpha, UIRect Clip, bool Raycast);

    private readonly struct Walk(float scale, float screenHeight, long frame, List<UIDrawItem>? draw, List<UISelectable>? selectables, State window)
    {
        public void Visit(SceneObject obj, State parent, bool isRoot = false)
        {
            if (!obj.ActiveInHierarchy) return;
            var state = parent;
            if (!isRoot)
            {
                var node = obj.GetComponent<RectNode>();
                if (node != null && node.Enabled)
                {
                    var grid = obj.GetComponent<UIGridLayout>();
                    if (grid != null && grid.Enabled) grid.FitHeightNow();
                    var ls = obj.Transform.LocalScale;
                    var own = new Vector2(ls.X, ls.Y);
                    var sel = obj.GetComponent<UISelectable>();
                    if (sel != null && sel.IsPressed) own *= sel.PressedScale;
                    var (min, size) = node.FillWindow ? (window.Min, window.Size) : Place(node, parent.Min, parent.Size, parent.Scale, own);
                    state = state with { Min = min, Size = size, Scale = node.FillWindow ? Vector2.One : parent.Scale * own };
                    Record(node, state);
                }
            }

            var comps = obj.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UICanvasGroup group && group.IsActiveAndEnabled)
                    state = state with { Alpha = state.Alpha * group.Alpha, Raycast = state.Raycast && group.BlocksRaycasts };
                else if (comps[i] is UISelectable { Interactable: false } off && off.IsActiveAndEnabled)
                    state = state with { Alpha = state.Alpha * off.DisabledAlpha };
            }
            Graphics(obj, state);
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case UIMask mask when mask.IsActiveAndEnabled:
                        state = state with { Clip = state.Clip.Intersect(ToScreen(state.Min, state.Size)) };
                        break;
                    case UIScrollView scroll when scroll.IsActiveAndEnabled:
                        scroll.Arrange(state.Size / state.Scale);
                        break;
                    case UIGridLayout grid when grid.IsActiveAndEnabled:
                        grid.Arrange(state.Size.X / state.Scale.X);
                        break;
                    case UISelectable sel when selectables != null && sel.IsActiveAndEnabled:
                        selectables.Add(sel);
                        break;
                }
            }
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, state);
        }

        public void Record(RectNode node, State state)
        {
            node.Size = state.Size / state.Scale;
            node.LayoutFrame = frame;
            node.ScreenRect = ToScreen(state.Min, state.Size);
        }

        private void Graphics(SceneObject obj, State state)
        {
            if (draw == null) return;
            var comps = obj.Components;
            UIRect? rect = null;
            float s = scale * MathF.Sqrt(MathF.Abs(state.Scale.X * state.Scale.Y));
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIGraphic g && g.IsActiveAndEnabled)
                {
                    rect ??= ToScreen(state.Min, state.Size);
                    draw.Add(new UIDrawItem(g, rect.Value, s, state.Alpha, state.Clip, state.Raycast));
                }
            }
        }

        private UIRect ToScreen(Vector2 min, Vector2 size) =>
            new(min.X * scale, screenHeight - (min.Y + size.Y) * scale, size.X * scale, size.Y * scale);
    }
}
