using System.Collections;

namespace Ostrel.Platform;

/// <summary>
/// The parameters of one analytics event: text keys in the order they were added, each with an int,
/// text or bool value. Supports collection initialisers: <c>new EventParams { { "step_name", "01_enterpoint" } }</c>.
/// </summary>
public sealed class EventParams : IEnumerable<KeyValuePair<string, ParamValue>>
{
    private readonly List<KeyValuePair<string, ParamValue>> _items = new();

    public int Count => _items.Count;

    public IEnumerable<string> Keys => _items.Select(p => p.Key);

    /// <summary>The value of a key. Setting an existing key replaces its value and keeps its place.</summary>
    public ParamValue this[string key]
    {
        get => TryGetValue(key, out var v) ? v : throw new KeyNotFoundException($"no parameter '{key}'");
        set
        {
            int i = IndexOf(key);
            if (i >= 0) _items[i] = new(key, value);
            else _items.Add(new(key, value));
        }
    }

    /// <summary>Adds a new key at the end; a key may be added once.</summary>
    public EventParams Add(string key, ParamValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (IndexOf(key) >= 0) throw new ArgumentException($"parameter '{key}' is already there", nameof(key));
        _items.Add(new(key, value));
        return this;
    }

    public bool ContainsKey(string key) => IndexOf(key) >= 0;

    public bool TryGetValue(string key, out ParamValue value)
    {
        int i = IndexOf(key);
        value = i >= 0 ? _items[i].Value : default;
        return i >= 0;
    }

    public IEnumerator<KeyValuePair<string, ParamValue>> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            if (string.Equals(_items[i].Key, key, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
