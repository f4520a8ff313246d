using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Ostrel.Content;

/// <summary>The sea around the islands: a flat plane that reaches <see cref="margin"/> beyond the ground.</summary>
public sealed class WaterData
{
    /// <summary>Height of the surface; below the ground's top so the sand edges show.</summary>
    public float height = -0.35f;

    public float margin = 40f;

    [JsonConverter(typeof(ColorConverter))]
    public Color color = new(57, 166, 220);
}
