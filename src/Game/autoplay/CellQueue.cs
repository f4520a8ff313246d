using System.Runtime.CompilerServices;

namespace Ostrel.Autoplay;

/// <summary>
/// The route planner's open list: grid cells taken out lowest priority first. It is a four-ary heap that
/// moves entries exactly as the framework's <see cref="PriorityQueue{TElement, TPriority}"/> does, so equal
/// priorities come out in the same order and a walk planned through it is the one planned before; kept here
/// so the planner's loop is compiled as one piece. Its storage only grows, so a plan allocates nothing once
/// it has reached its size.
/// </summary>
internal sealed class CellQueue
{
    private const int Arity = 4;
    private const int Log2Arity = 2;

    private int[] _cells;
    private float[] _priorities;
    private int _count;

    public CellQueue(int capacity = 16)
    {
        _cells = new int[Math.Max(1, capacity)];
        _priorities = new float[_cells.Length];
    }

    public int Count => _count;

    public void Clear() => _count = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Enqueue(int cell, float priority)
    {
        if (_count == _cells.Length) Grow();
        var cells = _cells;
        var priorities = _priorities;
        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> Log2Arity;
            float up = priorities[parent];
            if (!(priority < up)) break;
            cells[i] = cells[parent];
            priorities[i] = up;
            i = parent;
        }
        cells[i] = cell;
        priorities[i] = priority;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryDequeue(out int cell, out float priority)
    {
        if (_count == 0)
        {
            cell = 0;
            priority = 0;
            return false;
        }
        cell = _cells[0];
        priority = _priorities[0];
        int last = --_count;
        if (last > 0) MoveDown(_cells[last], _priorities[last], last);
        return true;
    }

    /// <summary>Puts the entry that was last into the hole at the top and sinks it below every child it is not lower than.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MoveDown(int cell, float priority, int count)
    {
        var cells = _cells;
        var priorities = _priorities;
        int at = 0;
        int i;
        while ((i = (at << Log2Arity) + 1) < count)
        {
            int least = i;
            float leastPriority = priorities[i];
            int end = Math.Min(i + Arity, count);
            while (++i < end)
            {
                if (priorities[i] < leastPriority)
                {
                    leastPriority = priorities[i];
                    least = i;
                }
            }
            if (priority <= leastPriority) break;
            cells[at] = cells[least];
            priorities[at] = leastPriority;
            at = least;
        }
        cells[at] = cell;
        priorities[at] = priority;
    }

    private void Grow()
    {
        Array.Resize(ref _cells, _cells.Length * 2);
        Array.Resize(ref _priorities, _cells.Length);
    }
}
