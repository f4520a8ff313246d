namespace Engine.Navigation;

/// <summary>
/// A binary min-heap of grid cells keyed by an outside array of costs, with decrease-key.
/// Its storage is sized once per grid, so searches that reuse it allocate nothing.
/// </summary>
internal sealed class CellHeap
{
    private int[] _items = [];
    private int[] _pos = [];
    private float[] _keys = [];

    public int Count { get; private set; }

    /// <summary>Empties the heap and binds it to <paramref name="keys"/>, a cost per cell.</summary>
    public void Reset(float[] keys, int cellCount)
    {
        _keys = keys;
        if (_items.Length < cellCount) _items = new int[cellCount];
        if (_pos.Length < cellCount) _pos = new int[cellCount];
        Count = 0;
    }

    /// <summary>Adds a cell that is not in the heap; its key must be set already.</summary>
    public void Push(int cell)
    {
        int i = Count++;
        _items[i] = cell;
        _pos[cell] = i;
        SiftUp(i);
    }

    /// <summary>Restores order after the key of a cell in the heap was lowered.</summary>
    public void Decrease(int cell) => SiftUp(_pos[cell]);

    public int Pop()
    {
        var items = _items;
        int top = items[0];
        int last = --Count;
        if (last > 0)
        {
            items[0] = items[last];
            _pos[items[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var items = _items;
        var keys = _keys;
        int cell = items[i];
        float key = keys[cell];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int p = items[parent];
            if (keys[p] <= key) break;
            items[i] = p;
            _pos[p] = i;
            i = parent;
        }
        items[i] = cell;
        _pos[cell] = i;
    }

    private void SiftDown(int i)
    {
        var items = _items;
        var keys = _keys;
        int n = Count;
        int cell = items[i];
        float key = keys[cell];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n) break;
            int right = child + 1;
            if (right < n && keys[items[right]] < keys[items[child]]) child = right;
            int c = items[child];
            if (keys[c] >= key) break;
            items[i] = c;
            _pos[c] = i;
            i = child;
        }
        items[i] = cell;
        _pos[cell] = i;
    }
}
