using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// How a walkable map is derived from colliders: which layers are ground and which are obstacles,
/// how fine the grid is and how big the agents that walk it are.
/// </summary>
public sealed record NavigationMapSettings
{
    /// <summary>Layers (bit n = layer n) whose non-trigger colliders are ground; their top surface is walked on.</summary>
    public int GroundMask { get; init; }

    /// <summary>Layers whose non-trigger colliders block walking.</summary>
    public int ObstacleMask { get; init; }

    /// <summary>Obstacles and the ground's outer edges are widened by this much: an agent's centre keeps this far away.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Side of one grid cell in world units.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Obstacles lying wholly above this height over the ground do not block.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Largest rise between neighbouring cells that an agent steps up; lower obstacles are stepped over.</summary>
    public float StepHeight { get; init; } = 0.4f;

    /// <summary>How far (horizontally) an agent may stand off the walkable cells and still count as on the map.</summary>
    public float PlacementDistance { get; init; } = 1f;

    /// <summary>Optional extra test on each collider (e.g. to leave out moving ones); null takes every collider.</summary>
    public Func<Collider, bool>? Filter { get; init; }

    /// <summary>Largest grid the builder accepts.</summary>
    public const int MaxCells = 4_000_000;

    internal void Validate()
    {
        if (!(CellSize > 0) || float.IsInfinity(CellSize))
            throw new ArgumentException($"Navigation cell size must be a positive number (got {CellSize}).");
        if (!(AgentRadius >= 0) || float.IsInfinity(AgentRadius))
            throw new ArgumentException($"Navigation agent radius must be zero or more (got {AgentRadius}).");
        if (!(AgentHeight > 0) || float.IsInfinity(AgentHeight))
            throw new ArgumentException($"Navigation agent height must be a positive number (got {AgentHeight}).");
        if (!(StepHeight >= 0) || float.IsInfinity(StepHeight))
            throw new ArgumentException($"Navigation step height must be zero or more (got {StepHeight}).");
        if (!(PlacementDistance >= 0))
            throw new ArgumentException($"Navigation placement distance must be zero or more (got {PlacementDistance}).");
    }
}
