/*
 * Holds a value in one of three fields, with Kind telling which one counts. The private
 * constructor is reached only through Int, Text and Bool, which leave the other fields at fixed
 * blanks, so equality and hashing can take in all of them. The As properties check Kind and throw
 * rather than convert.
 */
using System.Globalization;

namespace Ostrel.Platform;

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

    /// <summary>
    /// A default ParamValue skips the constructor and gets Kind Int, the enum's zero member, so it
    /// reads as the int 0.
    /// </summary>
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

    /// <summary>
    /// Kind takes part, so Int(1) differs from Bool(true); text is compared ordinally, so "A"
    /// differs from "a".
    /// </summary>
    public bool Equals(ParamValue other) =>
        Kind == other.Kind && _int == other._int && _bool == other._bool && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is ParamValue v && Equals(v);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _text, _bool);

    public static bool operator ==(ParamValue a, ParamValue b) => a.Equals(b);

    public static bool operator !=(ParamValue a, ParamValue b) => !a.Equals(b);

    /// <summary>
    /// Bools come out in lower case, unlike bool.ToString; _text is non-null in the last arm
    /// because Text replaces null with "".
    /// </summary>
    public override string ToString() => Kind switch
    {
        ParamKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        ParamKind.Bool => _bool ? "true" : "false",
        _ => _text!,
    };
}
