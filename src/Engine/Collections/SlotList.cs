namespace Engine.Collections;

/// <summary>
/// An ordered set that can be changed while it is being walked: removals leave a hole, additions are
/// appended. Items sit in blocks of <see cref="BlockSize"/>; a block closes its holes once they make up a
/// quarter of it (never during a walk), so removing one item of thousands costs a hole and now and then a
/// shift of a few dozen neighbours, never a shift of every later item.
/// </summary>
public sealed class SlotList<T> where T : class
{
    /// <summary>Items per block: what closing the holes of one block moves at most.</summary>
    public const int BlockSize = 64;

    private readonly List<Block> _blocks = new();
    // Emptied blocks kept for the next additions, so that items coming and going allocate nothing.
    private readonly Stack<Block> _spare = new();
    private readonly Dictionary<T, Slot> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;
    private int _walking;

    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        var last = _blocks.Count > 0 ? _blocks[^1] : null;
        if (last == null || last.Used == BlockSize)
        {
            last = _spare.Count > 0 ? _spare.Pop() : new Block();
            _blocks.Add(last);
        }
        _index[item] = new Slot(last, last.Used);
        last.Items[last.Used++] = item;
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out var slot)) return;
        var block = slot.Block;
        block.Items[slot.At] = null;
        block.Holes++;
        _holes++;
        if (_walking == 0 && block.TooHoley) Close(block);
    }

    /// <summary>Calls <paramref name="action"/> for every item present when the walk began and still present when reached.</summary>
    public void ForEach<TState>(TState state, Action<T, TState> action)
    {
        _walking++;
        try
        {
            int blocks = _blocks.Count;
            int lastUsed = blocks > 0 ? _blocks[blocks - 1].Used : 0;
            for (int b = 0; b < blocks; b++)
            {
                var block = _blocks[b];
                var items = block.Items;
                int n = b == blocks - 1 ? lastUsed : block.Used;
                for (int i = 0; i < n; i++)
                {
                    var item = items[i];
                    if (item != null) action(item, state);
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) CloseHoley();
        }
    }

    /// <summary>Copies the live items into <paramref name="into"/> (cleared first).</summary>
    public void CopyTo(List<T> into)
    {
        into.Clear();
        foreach (var item in this) into.Add(item);
    }

    public Enumerator GetEnumerator() => new(this);

    private void CloseHoley()
    {
        for (int b = _blocks.Count - 1; b >= 0; b--)
        {
            if (_blocks[b].TooHoley) Close(_blocks[b]);
        }
    }

    /// <summary>Moves the block's items together, in order; an emptied block goes.</summary>
    private void Close(Block block)
    {
        var items = block.Items;
        int write = 0;
        for (int read = 0; read < block.Used; read++)
        {
            var item = items[read];
            if (item == null) continue;
            if (write != read)
            {
                items[write] = item;
                _index[item] = new Slot(block, write);
            }
            write++;
        }
        Array.Clear(items, write, block.Used - write);
        _holes -= block.Holes;
        block.Holes = 0;
        block.Used = write;
        if (write > 0) return;
        _blocks.Remove(block);
        if (_spare.Count < 4) _spare.Push(block);
    }

    private sealed class Block
    {
        public readonly T?[] Items = new T?[BlockSize];
        public int Used;
        public int Holes;

        public bool TooHoley => Holes > 0 && Holes * 4 >= Used;
    }

    private readonly record struct Slot(Block Block, int At);

    public struct Enumerator
    {
        private readonly List<Block> _blocks;
        private int _block;
        private int _i;

        internal Enumerator(SlotList<T> list)
        {
            _blocks = list._blocks;
            _block = 0;
            _i = -1;
        }

        public readonly T Current => _blocks[_block].Items[_i]!;

        public bool MoveNext()
        {
            var blocks = _blocks;
            while (_block < blocks.Count)
            {
                var block = blocks[_block];
                while (++_i < block.Used)
                {
                    if (block.Items[_i] != null) return true;
                }
                _block++;
                _i = -1;
            }
            return false;
        }
    }
}
