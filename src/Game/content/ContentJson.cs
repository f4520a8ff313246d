using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Rendering;

namespace Ostrel.Content;

// Converters that keep the authored JSON short and readable. Every error they raise is a single line,
// so a broken asset is reported as "<file>: malformed at line N: <what>".

/// <summary>A vector written as [x, y, z].</summary>
public sealed class Vec3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ContentJson.ReadVector(ref reader);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        ContentJson.WriteVector(writer, value);
}

/// <summary>A list of vectors, each written as [x, y, z].</summary>
public sealed class Vec3ArrayConverter : JsonConverter<Vector3[]>
{
    public override Vector3[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a list of vectors is written as [[x, y, z], ...]");
        var result = new List<Vector3>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) result.Add(ContentJson.ReadVector(ref reader));
        return result.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, Vector3[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var v in value) ContentJson.WriteVector(writer, v);
        writer.WriteEndArray();
    }
}

/// <summary>
/// A rotation written as a yaw in degrees (0 faces +Z, 90 faces +X), or as Euler angles [x, y, z] in degrees
/// (applied Z, then X, then Y).
/// </summary>
public sealed class QuatConverter : JsonConverter<Quaternion>
{
    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Number) return Rotations.Yaw(reader.GetSingle());
        if (reader.TokenType == JsonTokenType.StartArray) return Rotations.Euler(ContentJson.ReadVector(ref reader));
        throw new JsonException("a rotation is written as a yaw in degrees or as Euler angles [x, y, z]");
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
    {
        var e = Rotations.ToEuler(value);
        if (e.X == 0 && e.Z == 0) writer.WriteNumberValue(e.Y);
        else ContentJson.WriteVector(writer, e);
    }
}

/// <summary>A colour written as "#rrggbb" or "#rrggbbaa".</summary>
public sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("a colour is written as \"#rrggbb\"");
        var text = reader.GetString()!;
        try
        {
            return Color.FromHex(text);
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            throw new JsonException($"'{text}' is not a colour (#rrggbb or #rrggbbaa)");
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}

/// <summary>An enumeration written by the name of its value, e.g. "thrower"; an unknown name lists the known ones.</summary>
public sealed class EnumNameConverter<T> : JsonConverter<T>
    where T : struct, Enum
{
    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var name = reader.GetString()!;
            foreach (var value in Enum.GetValues<T>())
            {
                if (string.Equals(value.ToString(), name, StringComparison.Ordinal)) return value;
            }
        }
        string shown = reader.TokenType == JsonTokenType.String ? $"'{reader.GetString()}'" : reader.TokenType.ToString().ToLowerInvariant();
        throw new JsonException($"{shown} is not a value of {typeof(T).Name}: {string.Join(", ", Enum.GetNames<T>())}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}

internal static class ContentJson
{
    public static Vector3 ReadVector(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector is written as [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n == 3) throw new JsonException("a vector is written as [x, y, z]: three numbers");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException($"a vector is written as [x, y, z]: three numbers, not {n}");
        return new Vector3(v[0], v[1], v[2]);
    }

    public static void WriteVector(Utf8JsonWriter writer, Vector3 v)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(v.X);
        writer.WriteNumberValue(v.Y);
        writer.WriteNumberValue(v.Z);
        writer.WriteEndArray();
    }
}
