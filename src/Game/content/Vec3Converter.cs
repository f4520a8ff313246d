/*
 * Lets System.Text.Json read and write a single Vector3 through the ContentJson helpers that
 * Vec3ArrayConverter uses for its elements, so both share one form.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ostrel.Content;

/// <summary>A vector written as [x, y, z].</summary>
public sealed class Vec3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ContentJson.ReadVector(ref reader);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        ContentJson.WriteVector(writer, value);
}
