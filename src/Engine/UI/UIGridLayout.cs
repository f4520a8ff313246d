using System.Numerics;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Places the active child widgets of its object in a grid of equal cells, row by row from the top-left,
/// centred across; with <see cref="FitHeight"/> the object's own height follows the number of rows.
/// Runs as part of the layout, so children added or hidden take their places in the same frame.
/// </summary>
public sealed class UIGridLayout : SceneComponent
{
    public Vector2 CellSize { get; set; } = new(300, 300);

    public Vector2 Spacing { get; set; } = new(20, 20);

    /// <summary>Cells per row (at least 1).</summary>
    public int Columns { get; set; } = 3;

    /// <summary>Space above the first row and below the last, in reference units.</summary>
    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Set the object's height to what its rows need (the node's anchors should not stretch vertically).</summary>
    public bool FitHeight { get; set; }

    /// <summary>Active children that take a cell.</summary>
    public int CellCount()
    {
        int n = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (o.ActiveSelf && o.GetComponent<RectNode>() != null) n++;
        }
        return n;
    }

    /// <summary>Height the rows of <paramref name="cells"/> cells need, with the padding.</summary>
    public float HeightFor(int cells)
    {
        int cols = Math.Max(1, Columns);
        int rows = (cells + cols - 1) / cols;
        return PaddingTop + PaddingBottom + (rows == 0 ? 0 : rows * CellSize.Y + (rows - 1) * Spacing.Y);
    }

    /// <summary>Sets the object's own height from its rows, when it fits its height.</summary>
    public void FitHeightNow()
    {
        if (!FitHeight) return;
        var node = GetComponent<RectNode>();
        if (node != null) node.SizeDelta = node.SizeDelta with { Y = HeightFor(CellCount()) };
    }

    /// <summary>Moves each cell child to its place inside a rectangle <paramref name="width"/> reference units wide.</summary>
    public void Arrange(float width)
    {
        int cols = Math.Max(1, Columns);
        int cells = CellCount();
        int used = Math.Min(cols, Math.Max(1, cells));
        float rowWidth = used * CellSize.X + (used - 1) * Spacing.X;
        float left = (width - rowWidth) * 0.5f;
        int index = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!o.ActiveSelf) continue;
            var node = o.GetComponent<RectNode>();
            if (node == null) continue;
            int row = index / cols, col = index % cols;
            node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0, 1);
            node.SizeDelta = CellSize;
            node.AnchoredPosition = new Vector2(left + col * (CellSize.X + Spacing.X), -(PaddingTop + row * (CellSize.Y + Spacing.Y)));
            index++;
        }
    }
}
