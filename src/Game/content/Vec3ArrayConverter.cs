/*
 * Reads and writes a Vector3 array as nested JSON lists, leaving each vector to ContentJson and
 * handling only the outer brackets itself.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ostrel.Content;

/// <summary>A list of vectors, each written as [x, y, z].</summary>
public sealed class Vec3ArrayConverter : JsonConverter<Vector3[]>
{
    public override Vector3[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a list of vectors is written as [[x, y, z], ...]");
        // The closing bracket ends the loop, so [] gives an empty array. ReadVector has to stop on
        // its vector's own last token, because the loop then steps to the next one.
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
