using System.Numerics;

namespace Ostrel.Autoplay;

/// <summary>Where the built-in player can stand: square cells over the ground plane (X, Z).</summary>
public interface IWalkGrid
{
    int Width { get; }

    int Depth { get; }

    float Cell { get; }

    /// <summary>The low corner of cell (0, 0) in world X, Z.</summary>
    Vector2 Origin { get; }

    bool Open(int x, int z);

    /// <summary>
    /// Moves whenever a cell opens or closes, so what was worked out from the cells can be kept while it
    /// stays the same. The size, origin and cell size never change.
    /// </summary>
    int Revision { get; }
}
