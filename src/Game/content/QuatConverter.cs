using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Maths;
using Engine;

namespace Ostrel.Content;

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
