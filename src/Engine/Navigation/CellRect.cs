namespace Engine.Navigation;

/// <summary>A rectangle of map cells, inclusive on both ends; empty when a low end passes its high end.</summary>
internal readonly record struct CellRect(int X0, int Z0, int X1, int Z1)
{
    public bool IsEmpty => X0 > X1 || Z0 > Z1;

    /// <summary>The rectangle grown by <paramref name="k"/> cells on every side, kept inside a grid of the given size.</summary>
    public CellRect Grow(int k, int width, int depth) =>
        new(Math.Max(0, X0 - k), Math.Max(0, Z0 - k), Math.Min(width - 1, X1 + k), Math.Min(depth - 1, Z1 + k));

    public bool Intersects(CellRect o) => !IsEmpty && !o.IsEmpty && X0 <= o.X1 && o.X0 <= X1 && Z0 <= o.Z1 && o.Z0 <= Z1;

    public CellRect Intersect(CellRect o) => new(Math.Max(X0, o.X0), Math.Max(Z0, o.Z0), Math.Min(X1, o.X1), Math.Min(Z1, o.Z1));
}
