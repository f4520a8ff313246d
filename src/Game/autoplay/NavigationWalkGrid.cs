using System.Numerics;
using Engine.Navigation;

namespace Ostrel.Autoplay;

/// <summary>The level's navigation map as a walk grid.</summary>
public sealed class NavigationWalkGrid(NavigationMap map) : IWalkGrid
{
    public NavigationMap Map { get; } = map;

    public int Width => Map.Width;

    public int Depth => Map.Depth;

    public float Cell => Map.CellSize;

    public Vector2 Origin => new(Map.OriginX, Map.OriginZ);

    /// <summary>The count of walkable cells: a map only ever changes in place by opening cells (an obstacle gone); any other change builds a new map.</summary>
    public int Revision => Map.WalkableCellCount;

    public bool Open(int x, int z) => x >= 0 && x < Map.Width && z >= 0 && z < Map.Depth && Map.IsWalkableCell(z * Map.Width + x);
}
