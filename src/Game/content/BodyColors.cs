/*
 * Groups the part colours of a character body; each is read through ColorConverter, and one that
 * the JSON leaves out keeps the default given here.
 */
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Ostrel.Content;

/// <summary>The colours of a character body.</summary>
public sealed class BodyColors
{
    [JsonConverter(typeof(ColorConverter))]
    public Color head = new(246, 204, 160);

    [JsonConverter(typeof(ColorConverter))]
    public Color body = new(70, 130, 230);

    [JsonConverter(typeof(ColorConverter))]
    public Color legs = new(50, 60, 90);

    /// <summary>Hat, mask or belt.</summary>
    [JsonConverter(typeof(ColorConverter))]
    public Color accent = new(240, 200, 40);
}
