/*
 * Reads and writes colours as JSON strings, turning bad input into a JsonException that quotes the
 * offending text.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Ostrel.Content;

/// <summary>A colour written as "#rrggbb" or "#rrggbbaa".</summary>
public sealed class ColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // GetString throws InvalidOperationException on a number or an array, so the token is
        // checked first and reported as a JSON error.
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

    /// <summary>
    /// Reading a written colour back relies on Color.ToString producing text that Color.FromHex
    /// accepts.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
