using System.Numerics;
using System.Text.Json;

namespace Ostrel.Content;

// Converters that keep the authored JSON short and readable. Every error they raise is a single line,
// so a broken asset is reported as "<file>: malformed at line N: <what>".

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
