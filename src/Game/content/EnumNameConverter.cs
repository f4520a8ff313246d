/*
 * Reads an enum value by comparing the JSON string with each declared name, and writes it back
 * with ToString.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ostrel.Content;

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
                // Names are compared exactly, so "thrower" matches but "Thrower" does not.
                // Enum.Parse would also accept digits, letting "2" through as a value.
                if (string.Equals(value.ToString(), name, StringComparison.Ordinal)) return value;
            }
        }
        // An unmatched string is quoted, while another token is shown by its kind: a number read
        // as EnemyType gives "number is not a value of EnemyType: simple, big, ...".
        string shown = reader.TokenType == JsonTokenType.String ? $"'{reader.GetString()}'" : reader.TokenType.ToString().ToLowerInvariant();
        throw new JsonException($"{shown} is not a value of {typeof(T).Name}: {string.Join(", ", Enum.GetNames<T>())}");
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
}
