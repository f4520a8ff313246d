using System.Collections;
using System.Globalization;

namespace Ostrel.Platform;

/// <summary>The type of an analytics parameter value.</summary>
public enum ParamKind
{
    Int,
    Text,
    Bool,
}

/// <summary>One analytics parameter value: an int, a text or a bool, keeping which of the three it is.</summary>
public readonly struct ParamValue : IEquatable<ParamValue>
{
    private readonly int _int;
    private readonly string? _text;
    private readonly bool _bool;

    private ParamValue(ParamKind kind, int i, string? text, bool b)
    {
        Kind = kind;
        _int = i;
        _text = text;
        _bool = b;
    }

    public ParamKind Kind { get; }

    public static ParamValue Int(int value) => new(ParamKind.Int, value, null, false);

    /// <summary>A text value; a null text is sent as an empty one.</summary>
    public static ParamValue Text(string? value) => new(ParamKind.Text, 0, value ?? "", false);

    public static ParamValue Bool(bool value) => new(ParamKind.Bool, 0, null, value);

    public static implicit operator ParamValue(int value) => Int(value);

    public static implicit operator ParamValue(string? value) => Text(value);

    public static implicit operator ParamValue(bool value) => Bool(value);

    public int AsInt => Kind == ParamKind.Int ? _int : throw new InvalidOperationException($"the value is a {Kind}, not an Int");

    public string AsText => Kind == ParamKind.Text ? _text! : throw new InvalidOperationException($"the value is a {Kind}, not a Text");

    public bool AsBool => Kind == ParamKind.Bool ? _bool : throw new InvalidOperationException($"the value is a {Kind}, not a Bool");

    public bool Equals(ParamValue other) =>
        Kind == other.Kind && _int == other._int && _bool == other._bool && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ParamValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _text, _bool);

    public static bool operator ==(ParamValue a, ParamValue b) => a.Equals(b);

    public static bool operator !=(ParamValue a, ParamValue b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        ParamKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        ParamKind.Bool => _bool ? "true" : "false",
        _ => _text!,
    };
}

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
