using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

// Inside the engine namespaces a bare "Scene" names the Engine.Scene namespace; this names the type.
using Scene = Engine.Scene.Scene;

// The walkable map: building it from colliders, and refreshing it when the colliders that shaped it go away.
public sealed partial class NavigationSystem
{
    private readonly List<CellRect> _reopened = new(8);
    private Dictionary<Collider, CellRect> _obstacleAreas = new(ReferenceEqualityComparer.Instance);

    /// <summary>The map agents walk on; null until one is built or set.</summary>
    public NavigationMap? Map { get; private set; }

    private List<Collider>? _sources;
    private NavigationMapSettings? _sourceSettings;
    private readonly HashSet<Collider> _sourceSet = new(ReferenceEqualityComparer.Instance);
    private bool _sourcesChanged;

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

    /// <summary>A collider went away (switched off or destroyed); if the map was built from it, the map is built again next frame.</summary>
    internal void ColliderGone(Collider c)
    {
        if (_sourceSet.Count > 0 && _sourceSet.Contains(c)) _sourcesChanged = true;
    }
}
