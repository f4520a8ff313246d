using System.Numerics;
using Engine.Collections;
using Engine.Core;
using Engine.Physics;

namespace Engine.Navigation;

// Inside the engine namespaces a bare "Scene" names the Engine.Scene namespace; this names the type.
using Scene = Engine.Scene.Scene;

/// <summary>
/// The walkable map of the loaded level and the agents that walk it. Agents heading into the same map
/// cell share one distance field towards it, so a crowd chasing one target costs one search per cell the
/// target enters, however many agents chase it. Agents move in <see cref="IEngineSystem.Frame"/>.
/// <para>
/// A crowd spread over a big map that takes a new goal would need the whole search in one frame. Instead the
/// field is searched out at most <see cref="SettleBudget"/> cells a frame, nearest the goal first, so the agents
/// near it go first; meanwhile an agent that had a path keeps walking by it, and one that had none waits. After
/// <see cref="MaxFallbackFrames"/> frames the rest of the way to a waiting agent is searched at once. Fields come
/// from a pool filled when a map is set, so play allocates none.
/// </para>
/// </summary>
public sealed class NavigationSystem : IEngineSystem
{
    /// <summary>Cells of the distance field an agent follows ahead of itself, looking for a straight line.</summary>
    internal const int LookAhead = 10;

    /// <summary>Within this distance an agent first tries to walk straight to its destination.</summary>
    internal const float DirectRange = 6f;

    /// <summary>Distance fields kept for goals nobody heads to any more, in case the target comes back.</summary>
    internal const int MaxIdleFields = 8;

    /// <summary>Cells of distance fields searched out a frame for agents that walk by their previous path meanwhile.</summary>
    public const int SettleBudget = 1024;

    /// <summary>How many frames an agent may walk by its previous path before the new one is searched out to it at once.</summary>
    public const int MaxFallbackFrames = 90;

    /// <summary>Distance fields made ready, sized for the map, whenever a map is set.</summary>
    public int PooledFields { get; set; } = 16;

    private readonly EngineRuntime _runtime;
    private readonly List<NavAgent> _agents = new();
    private readonly Dictionary<int, FlowField> _fields = new(64);
    private readonly List<FlowField> _idle = new(MaxIdleFields + 1);
    private readonly Stack<FlowField> _pool = new();
    private readonly List<FlowField> _wanted = new(16);
    private readonly List<FlowField> _stale = new(32);
    private readonly List<CellRect> _reopened = new(8);
    private Dictionary<Collider, CellRect> _obstacleAreas = new(ReferenceEqualityComparer.Instance);
    private NavAgent[] _movers = [];
    private int[] _bucketStart = [];
    private int[] _bucketOf = [];
    private int[] _sorted = [];
    private Crowd[] _crowd = [];
    private long _frame;

    internal NavigationSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The map agents walk on; null until one is built or set.</summary>
    public NavigationMap? Map { get; private set; }

    private List<Collider>? _sources;
    private NavigationMapSettings? _sourceSettings;
    private readonly HashSet<Collider> _sourceSet = new(ReferenceEqualityComparer.Instance);
    private bool _sourcesChanged;

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Distance fields alive now (in use or kept for reuse).</summary>
    public int FieldCount => _fields.Count;

    /// <summary>Distance fields made so far (each holds a whole map's cells; the pool makes them ahead, at a map's start).</summary>
    public int FieldsMade { get; private set; }

    /// <summary>How many times a distance field was started for a new goal cell, since the engine started.</summary>
    public long FieldSearches { get; private set; }

    /// <summary>Cells settled by all distance fields' searches, since the engine started.</summary>
    public long CellsSearched { get; private set; }

    /// <summary>
    /// Builds the map from one scene's colliders: non-trigger colliders on <paramref name="groundMask"/> layers
    /// are ground, those on <paramref name="obstacleMask"/> layers block, widened by <paramref name="agentRadius"/>.
    /// Call it once the level's scene is loaded; it replaces the previous map.
    /// </summary>
    public NavigationMap BuildFromScene(Scene scene, int groundMask, int obstacleMask, float agentRadius, float cellSize = 0.5f) =>
        BuildFromScene(scene, new NavigationMapSettings
        {
            GroundMask = groundMask,
            ObstacleMask = obstacleMask,
            AgentRadius = agentRadius,
            CellSize = cellSize,
        });

    public NavigationMap BuildFromScene(Scene scene, NavigationMapSettings settings)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var colliders = new List<Collider>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(colliders);
        return BuildFromColliders(colliders, settings);
    }

    /// <summary>Builds the map from every enabled collider of every loaded scene.</summary>
    public NavigationMap BuildFromLoadedColliders(NavigationMapSettings settings)
    {
        var colliders = new List<Collider>(_runtime.Physics.Colliders.Count);
        foreach (var c in _runtime.Physics.Colliders) colliders.Add(c);
        return BuildFromColliders(colliders, settings);
    }

    public NavigationMap BuildFromColliders(IEnumerable<Collider> colliders, NavigationMapSettings settings)
    {
        var sources = new List<Collider>(colliders);
        var areas = new Dictionary<Collider, CellRect>(ReferenceEqualityComparer.Instance);
        var map = NavigationMap.Build(sources, settings, areas);
        SetMap(map);
        _obstacleAreas = areas;
        _sources = sources;
        _sourceSettings = settings;
        _sourceSet.Clear();
        // Only the colliders that shaped the map are watched: an enemy or a pickup going away leaves the map as it
        // is, and building it again for them would cost a new map (and every agent's path) each time one dies.
        foreach (var c in sources) if (NavigationMap.Shapes(c, settings)) _sourceSet.Add(c!);
        _sourcesChanged = false;
        return map;
    }

    /// <summary>
    /// Builds the map again from the colliders it was last built from, leaving out those destroyed or switched
    /// off since (an obstacle that was blown up no longer blocks). Without a map built from colliders, nothing happens.
    /// When only obstacles went, the map is opened up in place round them instead, and every agent walks on by its
    /// path while a new one is searched out on the changed map.
    /// </summary>
    public NavigationMap? Refresh()
    {
        if (_sources == null || _sourceSettings == null) return Map;
        if (Map is { } map && TryReopen(map, _sources, _sourceSettings))
        {
            _sourcesChanged = false;
            return map;
        }
        _sources.RemoveAll(static c => !c.Exists || !c.IsActiveAndEnabled);
        return BuildFromColliders(_sources, _sourceSettings);
    }

    /// <summary>Opens the map up in place round the obstacles that went away; false when something else went (ground, say).</summary>
    private bool TryReopen(NavigationMap map, List<Collider> sources, NavigationMapSettings settings)
    {
        _reopened.Clear();
        int gone = 0;
        foreach (var c in sources)
        {
            // What did not shape the map (an enemy's volume, say) goes without a trace.
            if (c.Exists && c.IsActiveAndEnabled || !_sourceSet.Contains(c)) continue;
            if ((settings.GroundMask & (1 << (c.SceneObject.Layer & 31))) != 0 || !_obstacleAreas.TryGetValue(c, out var area)) return false;
            _reopened.Add(area);
            gone++;
        }
        if (gone == 0) return true;
        foreach (var c in sources)
        {
            if (c.Exists && c.IsActiveAndEnabled) continue;
            _obstacleAreas.Remove(c);
            _sourceSet.Remove(c);
        }
        sources.RemoveAll(static c => !c.Exists || !c.IsActiveAndEnabled);
        if (!map.Reopen(_reopened, _obstacleAreas)) return false;
        Reroute(map);
        return true;
    }

    /// <summary>
    /// After the map changed in place: the fields searched on it as it was are kept only to walk by, each agent
    /// holding its own as the path it follows until a new search on the changed map reaches it.
    /// </summary>
    private void Reroute(NavigationMap map)
    {
        _stale.Clear();
        foreach (var field in _fields.Values)
        {
            field.Stale = true;
            _stale.Add(field);
        }
        _fields.Clear();
        _idle.Clear();
        _wanted.Clear();
        foreach (var a in _agents)
        {
            var old = a.Field;
            a.Field = null;
            a.SteerCell = -1;
            if (old == null) continue;
            if (a.Fallback == null && IsSettledAt(map, old, a.Transform.Position)) a.Fallback = old;
            else Release(old);
        }
        foreach (var field in _stale)
        {
            if (field.Users > 0 || field.Goal < 0) continue;
            field.Release();
            _pool.Push(field);
        }
        _stale.Clear();
    }

    /// <summary>Replaces the map (null: none). Agents keep their destinations and find their way on the new map.</summary>
    public void SetMap(NavigationMap? map)
    {
        _sources = null;
        _sourceSettings = null;
        _sourceSet.Clear();
        _obstacleAreas.Clear();
        _sourcesChanged = false;
        foreach (var field in _fields.Values)
        {
            field.Release();
            _pool.Push(field);
        }
        _fields.Clear();
        _idle.Clear();
        _wanted.Clear();
        Map = map;
        foreach (var a in _agents)
        {
            // A field searched before an earlier change in place is held by its walkers alone.
            if (a.Fallback is { Stale: true, Goal: >= 0 } stale)
            {
                stale.Release();
                _pool.Push(stale);
            }
            a.Field = null;
            a.Fallback = null;
            a.SteerField = null;
            a.SteerCell = -1;
        }
        if (map != null) FillPool(map.CellCount);
    }

    /// <summary>Tops the pool up to <see cref="PooledFields"/> fields, each able to hold <paramref name="cells"/> cells.</summary>
    private void FillPool(int cells)
    {
        while (_pool.Count < PooledFields) _pool.Push(MakeField());
        foreach (var field in _pool) field.Reserve(cells);
    }

    /// <summary>Whether the point is on the walkable map (height ignored).</summary>
    public bool IsWalkable(Vector3 position) => Map?.IsWalkable(position) ?? false;

    /// <summary>The walkable point nearest to <paramref name="position"/>, at ground height; false without a map.</summary>
    public bool TryGetNearestWalkablePoint(Vector3 position, out Vector3 nearest)
    {
        nearest = default;
        return Map != null && Map.TryGetNearestWalkablePoint(position, out nearest);
    }

    /// <summary>The map point an agent at <paramref name="position"/> stands on, if it is close enough to the map.</summary>
    internal static bool TryPlace(NavigationMap map, Vector3 position, float baseOffset, out Vector3 placed)
    {
        var s = map.Settings;
        return map.TryGetNearestWalkablePoint(position, s.PlacementDistance, out placed)
            && MathF.Abs(position.Y - baseOffset - placed.Y) <= s.AgentHeight;
    }

    internal void Add(NavAgent agent)
    {
        if (agent.Slot >= 0) return;
        agent.Slot = _agents.Count;
        _agents.Add(agent);
    }

    internal void Remove(NavAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0) return;
        int last = _agents.Count - 1;
        var moved = _agents[last];
        _agents[slot] = moved;
        moved.Slot = slot;
        _agents.RemoveAt(last);
        agent.Slot = -1;
    }

    internal bool SetDestination(NavAgent agent, Vector3 target)
    {
        var map = Map;
        if (agent.Slot < 0 || !agent.IsActiveAndEnabled || map == null) return false;
        if (!TryPlace(map, agent.Transform.Position, agent.BaseOffset, out _)) return false;
        if (!Bind(agent, map, target)) return false;
        return true;
    }

    /// <summary>Points the agent at the map cell of <paramref name="target"/>, sharing that cell's field.</summary>
    private bool Bind(NavAgent agent, NavigationMap map, Vector3 target)
    {
        if (!map.TryGetNearestWalkablePoint(target, out var snapped)) return false;
        int goal = map.CellIndexAt(snapped);
        if (agent.Field == null || agent.Field.Goal != goal)
        {
            var field = Acquire(map, goal);
            var old = agent.Field;
            if (old != null)
            {
                // The old path is kept to walk by while the new one is searched out, if it reaches the agent.
                if (agent.Fallback == null && old.Goal >= 0 && IsSettledAt(map, old, agent.Transform.Position)) agent.Fallback = old;
                else Release(old);
            }
            agent.Field = field;
        }
        var center = map.CellCenter(goal);
        agent.Goal2 = new Vector2(snapped.X, snapped.Z);
        agent.GoalOffset = Vector2.Distance(agent.Goal2, new Vector2(center.X, center.Z));
        agent.BeginPath(snapped, target);
        return true;
    }

    private static bool IsSettledAt(NavigationMap map, FlowField field, Vector3 position)
    {
        int cell = map.CellIndexAt(position.X, position.Z);
        return cell >= 0 && field.IsSettled(cell);
    }

    private FlowField Acquire(NavigationMap map, int goal)
    {
        if (_fields.TryGetValue(goal, out var field))
        {
            if (field.Users == 0) _idle.Remove(field);
            field.Users++;
            return field;
        }
        field = _pool.Count > 0 ? _pool.Pop() : _idle.Count > 0 ? TakeOldestIdle() : MakeField();
        field.Reset(map, goal);
        field.Users = 1;
        field.StartedAt = _frame;
        _fields[goal] = field;
        FieldSearches++;
        return field;
    }

    internal void Release(FlowField field)
    {
        if (field.Goal < 0 || --field.Users > 0) return;
        if (field.Stale)
        {
            // Searched on the map as it was: nobody takes it up again.
            field.Release();
            _pool.Push(field);
            return;
        }
        field.IdleSince = _frame;
        _idle.Add(field);
        if (_idle.Count > MaxIdleFields) _pool.Push(TakeOldestIdle());
    }

    private FlowField MakeField()
    {
        FieldsMade++;
        return new FlowField();
    }

    /// <summary>
    /// Gives up the field idle the longest, for another goal: when more are kept than <see cref="MaxIdleFields"/>,
    /// and rather than growing the pool when it has run dry (each field holds the whole map).
    /// </summary>
    private FlowField TakeOldestIdle()
    {
        var oldest = _idle[0];
        _idle.RemoveAt(0);
        _fields.Remove(oldest.Goal);
        oldest.Release();
        return oldest;
    }

    /// <summary>A collider went away (switched off or destroyed); if the map was built from it, the map is built again next frame.</summary>
    internal void ColliderGone(Collider c)
    {
        if (_sourceSet.Count > 0 && _sourceSet.Contains(c)) _sourcesChanged = true;
    }

    void IEngineSystem.Frame(float dt)
    {
        _frame++;
        if (_sourcesChanged) Refresh();
        var map = Map;
        if (map == null || _agents.Count == 0 || !(dt > 0)) return;
        foreach (var field in _fields.Values)
        {
            field.ArrivedLast = field.ArrivedNow;
            field.ArrivedNow = 0;
        }
        if (_movers.Length < _agents.Count) _movers = new NavAgent[Math.Max(_agents.Count, _movers.Length * 2)];
        int movers = 0;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            Plan(a, map, dt);
            if (a.Separates) _movers[movers++] = a;
        }
        if (movers > 1) Separate(map, movers);
        for (int i = 0; i < _agents.Count; i++) Commit(_agents[i], map, dt);
        Array.Clear(_movers, 0, movers);
        SearchWanted();
    }

    /// <summary>Searches the fields that agents wait for a little further, oldest first, within the frame's budget.</summary>
    private void SearchWanted()
    {
        var wanted = _wanted;
        if (wanted.Count == 0) return;
        StableSort.ByKey(wanted, static f => f.StartedAt);
        int budget = SettleBudget;
        for (int i = 0; i < wanted.Count && budget > 0; i++)
        {
            var f = wanted[i];
            if (f.Goal < 0 || f.Users == 0) continue;
            int settled = f.Advance(budget);
            budget -= settled;
            CellsSearched += settled;
        }
        wanted.Clear();
    }

    /// <summary>Works out where the agent would go this frame, ignoring the other agents.</summary>
    private void Plan(NavAgent a, NavigationMap map, float dt)
    {
        PlanMove(a, map, dt);
        // A previous path is held only while it is walked by.
        if (a.Fallback != null && a.FallbackUsedAt != _frame) DropFallback(a);
    }

    private void PlanMove(NavAgent a, NavigationMap map, float dt)
    {
        a.Moves = false;
        a.Separates = false;
        a.Arrived = false;
        bool crowdStop = a.CrowdStop;
        a.CrowdStop = false;
        if (!a.HasPath || a.IsStopped)
        {
            a.PlanVelocity = default;
            a.Velocity = default;
            return;
        }
        if (a.Field == null && !Bind(a, map, a.Requested))
        {
            a.ResetPath();
            return;
        }
        var field = a.Field!;
        var t = a.Transform;
        // A root object's local pose is its world pose: reading it skips rebuilding the world matrix.
        var start = t.Parent == null ? t.LocalPosition : t.Position;
        a.StartPosition = start;
        var pos = new Vector2(start.X, start.Z);
        int cell = map.CellIndexAt(start.X, start.Z);
        if (cell < 0 || !map.Walkable[cell])
        {
            // Just off the map (pushed, or placed by hand): step back onto it first.
            if (!TryPlace(map, start, a.BaseOffset, out var placed))
            {
                a.PlanVelocity = default;
                a.Velocity = default;
                return;
            }
            pos = new Vector2(placed.X, placed.Z);
            cell = map.CellIndexAt(placed.X, placed.Z);
            a.SteerCell = -1;
        }
        a.Moves = true;
        a.Next = pos;
        a.Separates = a.AvoidOthers;

        int goal = field.Goal;
        var dest = a.Goal2;
        var toDest = dest - pos;
        float distDest = toDest.Length();
        Vector2 steer;
        float remaining;
        bool direct;
        if (map.Region[cell] != map.Region[goal])
        {
            a.PathStatus = NavPathStatus.Unreachable;
            a.RemainingDistance = float.PositiveInfinity;
            Integrate(a, map, pos, cell, default, false, 0, dt);
            return;
        }
        a.PathStatus = NavPathStatus.Complete;
        if (cell == goal || (distDest <= DirectRange && map.LineOfSight(pos.X, pos.Y, dest.X, dest.Y)))
        {
            steer = dest;
            remaining = distDest;
            direct = true;
        }
        else
        {
            var by = PathField(a, field, cell);
            if (by == null)
            {
                steer = pos;
                direct = false;
                remaining = distDest;
            }
            else
            {
                if (a.SteerCell != cell || a.SteerField != by)
                {
                    Steer(a, map, by, cell, pos);
                    a.SteerCell = cell;
                    a.SteerField = by;
                }
                steer = a.SteerPoint;
                direct = a.SteerDirect;
                remaining = direct ? distDest : Vector2.Distance(pos, steer) + by.Distance(a.SteerNode) + a.GoalOffset;
            }
        }
        a.RemainingDistance = remaining;

        Vector2 desired = default;
        float stopping = MathF.Max(0f, a.StoppingDistance);
        // Arrived, or held up by an arrived agent bound for the same place, so that a crowd gathers round the
        // destination instead of squeezing into it. A hold-up counts only as far out as the crowd already there
        // (packed discs) can reach; beyond that a file of agents would freeze into a queue.
        float crowd = stopping + MathF.Max(0f, a.Radius) * (MathF.Sqrt(field.ArrivedLast / 0.9f) + 2f);
        a.Arrived = remaining <= stopping + 1e-4f || (crowdStop && remaining <= crowd);
        if (a.Arrived) field.ArrivedNow++;
        else
        {
            var along = steer - pos;
            float len = along.Length();
            if (len > 1e-6f)
            {
                float speed = MathF.Max(0f, a.Speed);
                if (a.AutoBraking && a.Acceleration > 0 && float.IsFinite(a.Acceleration))
                    speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * (remaining - stopping)));
                desired = along / len * speed;
            }
        }
        Integrate(a, map, pos, cell, desired, direct, distDest, dt);
    }

    /// <summary>
    /// The field to steer by from <paramref name="cell"/>: the agent's own once its search has reached the cell;
    /// until then, for a while, the previous one (and the own field is searched further at the end of the frame).
    /// </summary>
    private FlowField? PathField(NavAgent a, FlowField field, int cell)
    {
        if (field.IsSettled(cell)) return field;
        if (field.Complete || _frame - field.StartedAt >= MaxFallbackFrames) return field;
        if (field.WantedAt != _frame)
        {
            field.WantedAt = _frame;
            _wanted.Add(field);
        }
        var fallback = a.Fallback;
        if (fallback != null && fallback != field && fallback.Goal >= 0 && cell != fallback.Goal && Settle(fallback, cell))
        {
            a.FallbackUsedAt = _frame;
            return fallback;
        }
        // No earlier path to walk by: the agent waits where it is for the search to reach it.
        return null;
    }

    private void DropFallback(NavAgent a)
    {
        var fallback = a.Fallback!;
        a.Fallback = null;
        if (a.SteerField == fallback)
        {
            a.SteerField = null;
            a.SteerCell = -1;
        }
        Release(fallback);
    }

    /// <summary>Accelerates towards the wanted velocity and moves as far as the map allows.</summary>
    private static void Integrate(NavAgent a, NavigationMap map, Vector2 pos, int cell, Vector2 desired, bool direct, float distDest, float dt)
    {
        Vector2 v;
        float acc = a.Acceleration;
        if (!(acc > 0) || !float.IsFinite(acc)) v = desired;
        else
        {
            var dv = desired - a.PlanVelocity;
            float dl = dv.Length(), max = acc * dt;
            v = dl <= max ? desired : a.PlanVelocity + dv * (max / dl);
        }
        a.PlanVelocity = v;
        a.Intended = v;
        var step = v * dt;
        // Never step past the destination.
        if (direct && step.LengthSquared() > distDest * distDest) step = a.Goal2 - pos;
        a.Next = MoveOnMap(map, pos, cell, step);
    }

    /// <summary>Runs the field's search until the cell is settled; false if the goal cannot be reached from it.</summary>
    private bool Settle(FlowField field, int cell)
    {
        int before = field.Settled;
        bool reached = field.EnsureSettled(cell);
        CellsSearched += field.Settled - before;
        return reached;
    }

    /// <summary>Follows the agent's field a few cells ahead and picks the farthest cell it can walk to in a straight line.</summary>
    private void Steer(NavAgent a, NavigationMap map, FlowField field, int cell, Vector2 pos)
    {
        if (!Settle(field, cell))
        {
            // Same area as the goal, so this cannot happen; stand still rather than wander.
            a.SteerDirect = true;
            a.SteerPoint = pos;
            return;
        }
        int best = field.Next(cell);
        int node = best;
        for (int k = 0; k < LookAhead; k++)
        {
            int next = field.Next(node);
            if (next < 0) break;
            var c = map.CellCenter(next);
            if (!map.LineOfSight(pos.X, pos.Y, c.X, c.Z)) break;
            best = node = next;
        }
        if (best == field.Goal && map.LineOfSight(pos.X, pos.Y, a.Goal2.X, a.Goal2.Y))
        {
            a.SteerDirect = true;
            a.SteerPoint = a.Goal2;
            return;
        }
        var center = map.CellCenter(best);
        a.SteerDirect = false;
        a.SteerPoint = new Vector2(center.X, center.Z);
        a.SteerNode = best;
    }

    /// <summary>
    /// Moves from <paramref name="pos"/> by <paramref name="delta"/> through linked cells only, sliding along
    /// blocked edges; long moves go in sub-steps so that no cell is skipped.
    /// </summary>
    internal static Vector2 MoveOnMap(NavigationMap map, Vector2 pos, int cell, Vector2 delta)
    {
        float len = delta.Length();
        if (len < 1e-7f) return pos;
        int steps = (int)MathF.Ceiling(len / (map.CellSize * 0.5f));
        var part = delta / steps;
        for (int s = 0; s < steps; s++)
        {
            var target = pos + part;
            if (TryEnter(map, ref cell, target)) { pos = target; continue; }
            var alongX = new Vector2(target.X, pos.Y);
            if (part.X != 0 && TryEnter(map, ref cell, alongX)) { pos = alongX; continue; }
            var alongZ = new Vector2(pos.X, target.Y);
            if (part.Y != 0 && TryEnter(map, ref cell, alongZ)) { pos = alongZ; continue; }
            break;
        }
        return pos;
    }

    private static bool TryEnter(NavigationMap map, ref int cell, Vector2 p)
    {
        int to = map.CellIndexAt(p.X, p.Y);
        if (to == cell) return true;
        if (to < 0) return false;
        int w = map.Width;
        int dx = to % w - cell % w, dz = to / w - cell / w;
        int dir = NavigationMap.Direction(dx, dz);
        if (dir < 0 || (map.Links[cell] & (1 << dir)) == 0) return false;
        cell = to;
        return true;
    }

    /// <summary>What separation reads and writes of one moving agent, laid out by bucket for a cache-friendly pass.</summary>
    private struct Crowd
    {
        public Vector2 Position;
        public Vector2 Goal;
        public Vector2 Push;
        public float Radius;
        public float Remaining;
        public int CellX;
        public int CellZ;
        public bool Arrived;
        public bool Stop;
    }

    private static int Hash(int x, int z, int mask) => ((x * 73856093) ^ (z * 19349663)) & mask;

    /// <summary>
    /// Pushes overlapping moving agents apart (each takes half the overlap) and lets those that have arrived
    /// hold back the ones pressing on them. Neighbours are found through a hashed grid of buckets as wide as
    /// the widest contact, so the cost follows the number of agents, not the size of the map.
    /// </summary>
    private void Separate(NavigationMap map, int count)
    {
        float maxRadius = 0f;
        for (int i = 0; i < count; i++) maxRadius = MathF.Max(maxRadius, _movers[i].Radius);
        if (maxRadius <= 0f) return;
        float inv = 1f / (2.5f * maxRadius);
        int tableSize = 16;
        while (tableSize < 2 * count) tableSize <<= 1;
        int mask = tableSize - 1;
        if (_bucketStart.Length < tableSize + 1) _bucketStart = new int[tableSize + 1];
        if (_sorted.Length < count)
        {
            int n = Math.Max(count, _sorted.Length * 2);
            _sorted = new int[n];
            _bucketOf = new int[n];
            _crowd = new Crowd[n];
        }
        var start = _bucketStart;
        Array.Clear(start, 0, tableSize + 1);
        for (int i = 0; i < count; i++)
        {
            var p = _movers[i].Next;
            int h = Hash((int)MathF.Floor((p.X - map.OriginX) * inv), (int)MathF.Floor((p.Y - map.OriginZ) * inv), mask);
            _bucketOf[i] = h;
            start[h + 1]++;
        }
        for (int b = 0; b < tableSize; b++) start[b + 1] += start[b];
        // Counting sort: start[b] walks forward while filling, then is shifted back.
        for (int i = 0; i < count; i++) _sorted[start[_bucketOf[i]]++] = i;
        for (int b = tableSize; b > 0; b--) start[b] = start[b - 1];
        start[0] = 0;
        var crowd = _crowd;
        for (int k = 0; k < count; k++)
        {
            var a = _movers[_sorted[k]];
            var p = a.Next;
            crowd[k] = new Crowd
            {
                Position = p,
                Goal = a.Goal2,
                Radius = a.Radius,
                Remaining = a.RemainingDistance,
                CellX = (int)MathF.Floor((p.X - map.OriginX) * inv),
                CellZ = (int)MathF.Floor((p.Y - map.OriginZ) * inv),
                Arrived = a.Arrived,
            };
        }

        Span<int> seen = stackalloc int[9];
        for (int k = 0; k < count; k++)
        {
            ref var a = ref crowd[k];
            int seenCount = 0;
            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int h = Hash(a.CellX + dx, a.CellZ + dz, mask);
                    // Two neighbouring cells may share a bucket: walk each bucket once.
                    if (seen[..seenCount].Contains(h)) continue;
                    seen[seenCount++] = h;
                    for (int m = Math.Max(start[h], k + 1), end = start[h + 1]; m < end; m++)
                    {
                        ref var o = ref crowd[m];
                        float r = a.Radius + o.Radius;
                        var d = o.Position - a.Position;
                        float d2 = d.LengthSquared();
                        float touch = r * 1.25f;
                        if (d2 >= touch * touch) continue;
                        // One that has arrived holds back a neighbour bound for the same place and farther from it
                        // (the farther-from rule keeps a knot of agents from holding each other up for good).
                        if ((a.Arrived || o.Arrived) && Vector2.DistanceSquared(a.Goal, o.Goal) < r * r)
                        {
                            if (a.Arrived && a.Remaining < o.Remaining) o.Stop = true;
                            else if (o.Arrived && o.Remaining < a.Remaining) a.Stop = true;
                        }
                        if (d2 >= r * r) continue;
                        float dist = MathF.Sqrt(d2);
                        Vector2 n;
                        if (dist > 1e-5f) n = d / dist;
                        else
                        {
                            // Exactly on top of each other: part along a direction fixed by the pair.
                            float angle = (k * 0.618034f + m * 0.381966f) * MathF.Tau;
                            n = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                        }
                        var push = n * ((r - dist) * 0.5f);
                        a.Push -= push;
                        o.Push += push;
                    }
                }
            }
        }
        for (int k = 0; k < count; k++)
        {
            ref var c = ref crowd[k];
            var a = _movers[_sorted[k]];
            if (c.Stop) a.CrowdStop = true;
            var push = c.Push;
            if (push == default) continue;
            float len = push.Length(), max = MathF.Max(c.Radius, 0.05f);
            if (len > max) push *= max / len;
            int cell = map.CellIndexAt(c.Position.X, c.Position.Y);
            if (cell >= 0) a.Next = MoveOnMap(map, c.Position, cell, push);
        }
    }

    /// <summary>Writes the planned position (at ground height) and turns the agent to face its heading.</summary>
    private static void Commit(NavAgent a, NavigationMap map, float dt)
    {
        if (!a.Moves) return;
        a.Moves = false;
        var next = a.Next;
        int cell = map.CellIndexAt(next.X, next.Y);
        if (cell < 0) return;
        float y = map.SampleHeight(next.X, next.Y, cell) + a.BaseOffset;
        var position = new Vector3(next.X, y, next.Y);
        var start = a.StartPosition;
        a.Velocity = (position - start) / dt;
        var t = a.Transform;
        bool root = t.Parent == null;
        if (position != start)
        {
            if (root) t.LocalPosition = position;
            else t.Position = position;
        }
        var heading = a.Intended;
        if (a.UpdateRotation && heading.LengthSquared() > 0.01f)
        {
            var want = Rotations.Yaw(MathF.Atan2(heading.X, heading.Y) * Rotations.Rad2Deg);
            var now = root ? t.LocalRotation : t.Rotation;
            if (Rotations.Angle(now, want) > 0.01f)
            {
                var turned = Rotations.RotateTowards(now, want, MathF.Max(0f, a.AngularSpeed) * dt);
                if (root) t.LocalRotation = turned;
                else t.Rotation = turned;
            }
        }
    }

    public override string ToString() =>
        Map == null ? $"no map, {_agents.Count} agents" : $"{Map}, {_agents.Count} agents, {_fields.Count} fields";
}
