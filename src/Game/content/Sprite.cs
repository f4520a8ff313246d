using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.UI;

namespace Ostrel.Content;

/// <summary>
/// A picture as the catalogues name it: an id and its main colour; the image itself, drawn by code or
/// rendered from a model, is attached when the catalogue is built.
/// </summary>
public sealed record Sprite(
    string name,
    [property: JsonConverter(typeof(ColorConverter))] Color color)
{
    [JsonIgnore]
    public UIPicture? picture { get; init; }
}
