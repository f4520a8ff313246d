using Engine.Core;

namespace Engine.Navigation;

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
public sealed partial class NavigationSystem : IEngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly List<NavAgent> _agents = new();
    private NavAgent[] _movers = [];
    private long _frame;

    internal NavigationSystem(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>The enabled agents.</summary>
    public IReadOnlyList<NavAgent> Agents => _agents;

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

    public override string ToString() =>
        Map == null ? $"no map, {_agents.Count} agents" : $"{Map}, {_agents.Count} agents, {_fields.Count} fields";
}
