namespace Engine.Collections;

/// <summary>
/// An ordered set that can be changed while it is being walked: removals leave a hole, additions are
/// appended. Holes are closed once they make up a quarter of the list (never during a walk), so removing
/// one item of a few thousand costs a hole, not a shift of every later item.
/// </summary>
public sealed class SlotList<T> where T : class
{
    private readonly List<T?> _items = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    private int _walking;

    public int Count => _items.Count - _holes;

    public bool Contains(T item) => _index.ContainsKey(item);

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        _items[i] = null;
        _holes++;
        if (_walking == 0 && TooHoley) Compact();
    }

    private bool TooHoley => _holes * 4 > _items.Count;

    /// <summary>Calls <paramref name="action"/> for every item present when the walk began and still present when reached.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> action)
    {
        _walking++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var item = _items[i];
                if (item != null) action(item, state);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && TooHoley) Compact();
        }
    }

    /// <summary>Copies the live items into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        foreach (var item in _items)
        {
            if (item != null) into.Add(item);
        }
    }

    public Enumerator GetEnumerator() => new(_items);

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < _items.Count; read++)
        {
            var item = _items[read];
            if (item == null) continue;
            if (write != read)
            {
                _items[write] = item;
                _index[item] = write;
            }
            write++;
        }
        _items.RemoveRange(write, _items.Count - write);
        _holes = 0;
    }

    public struct Enumerator(List<T?> items)
    {
        private int _i = -1;

        public readonly T Current => items[_i]!;

        public bool MoveNext()
        {
            while (++_i < items.Count)
            {
                if (items[_i] != null) return true;
            }
            return false;
        }
    }
}
