using System.Numerics;
using Engine.Scene;

namespace Engine.Navigation;

/// <summary>
/// Walks its object over the level's walkable map towards a destination: around obstacles, at ground
/// height, turning to face where it goes and keeping a little apart from other moving agents.
/// The agent moves in the engine's frame, after the components' Update. While it has no destination,
/// or is stopped, it leaves its object alone, so other code (a parent, a character mover) may move it.
/// </summary>
public sealed class NavAgent : SceneComponent
{
    internal int Slot = -1;
    internal FlowField? Field;
    /// <summary>The field of the agent's previous goal, walked by while <see cref="Field"/> is still being searched out to the agent.</summary>
    internal FlowField? Fallback;
    internal long FallbackUsedAt = -1;
    /// <summary>The field the cached steering (<see cref="SteerCell"/>, <see cref="SteerNode"/>, <see cref="SteerPoint"/>) was worked out on.</summary>
    internal FlowField? SteerField;
    internal Vector2 Goal2;
    internal float GoalOffset;
    internal Vector3 Requested;
    internal int SteerCell = -1;
    internal int SteerNode;
    internal Vector2 SteerPoint;
    internal bool SteerDirect;
    internal Vector2 PlanVelocity;
    internal Vector2 Intended;
    internal Vector3 StartPosition;
    internal Vector2 Next;
    internal bool Moves;
    internal bool Separates;
    internal bool Arrived;
    internal bool CrowdStop;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent gains or loses speed, in units per second squared.</summary>
    public float Acceleration { get; set; } = 40f;

    /// <summary>How fast the agent turns to face where it goes, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 720f;

    /// <summary>The agent stops once its remaining walk is this short.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Size of the agent for keeping apart from other agents.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Slow down on the approach so as to stop at the destination rather than overshoot it.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>Keep apart from other moving agents.</summary>
    public bool AvoidOthers { get; set; } = true;

    /// <summary>Turn the object to face its velocity.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>A stopped agent keeps its path but does not move; clearing it resumes the walk.</summary>
    public bool IsStopped { get; set; }

    /// <summary>True from a successful <see cref="SetDestination"/> until <see cref="ResetPath"/> or disabling.</summary>
    public bool HasPath { get; private set; }

    public NavPathStatus PathStatus { get; internal set; }

    /// <summary>The destination as placed on the map (the walkable point nearest to what was asked).</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Length of the walk still ahead (0 without a path, infinite when the destination cannot be reached).</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>World velocity of the last frame's move.</summary>
    public Vector3 Velocity { get; internal set; }

    private Vector3 _destination;

    private NavigationSystem System => Runtime.Navigation;

    /// <summary>Whether the agent is enabled and stands on (or within the placement distance of) the walkable map.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (Slot < 0 || !IsActiveAndEnabled) return false;
            var map = System.Map;
            return map != null && NavigationSystem.TryPlace(map, Transform.Position, BaseOffset, out _);
        }
    }

    /// <summary>
    /// Starts walking to the walkable point nearest <paramref name="target"/>. False (and nothing changes)
    /// when the agent is disabled, off the map, or there is no map.
    /// </summary>
    public bool SetDestination(Vector3 target) => System.SetDestination(this, target);

    /// <summary>Forgets the path; the agent stands still and leaves its object alone.</summary>
    public void ResetPath()
    {
        ClearPath();
        PathStatus = NavPathStatus.None;
    }

    /// <summary>
    /// Puts the agent at the walkable point nearest <paramref name="position"/>, keeping its path. False (and the
    /// agent does not move) when that point is farther than the map's placement distance or there is no map.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        var map = System.Map;
        if (Slot < 0 || map == null || !NavigationSystem.TryPlace(map, position, BaseOffset, out var placed)) return false;
        Transform.Position = placed + new Vector3(0, BaseOffset, 0);
        PlanVelocity = default;
        Velocity = default;
        SteerCell = -1;
        return true;
    }

    protected internal override void OnEnable() => Runtime.Navigation.Add(this);

    protected internal override void OnDisable()
    {
        ResetPath();
        Runtime.Navigation.Remove(this);
    }

    internal void BeginPath(Vector3 destination, Vector3 requested)
    {
        _destination = destination;
        Requested = requested;
        HasPath = true;
        PathStatus = NavPathStatus.Complete;
        SteerCell = -1;
    }

    internal void ClearPath()
    {
        if (Field != null) System.Release(Field);
        if (Fallback != null) System.Release(Fallback);
        Field = null;
        Fallback = null;
        SteerField = null;
        HasPath = false;
        SteerCell = -1;
        RemainingDistance = 0;
        PlanVelocity = default;
        Velocity = default;
        Moves = false;
        Arrived = false;
        CrowdStop = false;
    }
}
