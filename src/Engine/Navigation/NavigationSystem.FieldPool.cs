using Engine.Collections;

namespace Engine.Navigation;

// The distance fields: a pool filled when a map is set, shared per goal cell, kept idle for a while, and searched out within a budget each frame.
public sealed partial class NavigationSystem
{
    /// <summary>Distance fields kept for goals nobody heads to any more, in case the target comes back.</summary>
    internal const int MaxIdleFields = 8;

    /// <summary>Cells of distance fields searched out a frame for agents that walk by their previous path meanwhile.</summary>
    public const int SettleBudget = 1024;

    /// <summary>Distance fields made ready, sized for the map, whenever a map is set.</summary>
    public int PooledFields { get; set; } = 16;

    private readonly Dictionary<int, FlowField> _fields = new(64);
    private readonly List<FlowField> _idle = new(MaxIdleFields + 1);
    private readonly Stack<FlowField> _pool = new();
    private readonly List<FlowField> _wanted = new(16);
    private readonly List<FlowField> _stale = new(32);

    /// <summary>Distance fields alive now (in use or kept for reuse).</summary>
    public int FieldCount => _fields.Count;

    /// <summary>Distance fields made so far (each holds a whole map's cells; the pool makes them ahead, at a map's start).</summary>
    public int FieldsMade { get; private set; }

    /// <summary>How many times a distance field was started for a new goal cell, since the engine started.</summary>
    public long FieldSearches { get; private set; }

    /// <summary>Cells settled by all distance fields' searches, since the engine started.</summary>
    public long CellsSearched { get; private set; }

    /// <summary>Tops the pool up to <see cref="PooledFields"/> fields, each able to hold <paramref name="cells"/> cells.</summary>
    private void FillPool(int cells)
    {
        while (_pool.Count < PooledFields) _pool.Push(MakeField());
        foreach (var field in _pool) field.Reserve(cells);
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

    /// <summary>Runs the field's search until the cell is settled; false if the goal cannot be reached from it.</summary>
    private bool Settle(FlowField field, int cell)
    {
        int before = field.Settled;
        bool reached = field.EnsureSettled(cell);
        CellsSearched += field.Settled - before;
        return reached;
    }
}
