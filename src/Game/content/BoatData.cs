using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Ostrel.Content;

/// <summary>
/// The boat (assets/Catalogues/boat.json). Seat 0 is the player's, seat i + 1 the i-th friend's, so a boat
/// carries <see cref="seats"/>.Length - 1 friends. Positions are relative to the boat, whose forward (+Z) is
/// the direction it sails.
/// </summary>
public sealed class BoatData
{
    /// <summary>Width, height and length of the hull.</summary>
    [JsonConverter(typeof(Vec3Converter))]
    public Vector3 hull = new(3, 1, 7);

    [JsonConverter(typeof(ColorConverter))]
    public Color hullColor = new(160, 100, 60);

    [JsonConverter(typeof(ColorConverter))]
    public Color trimColor = new(245, 245, 245);

    [JsonConverter(typeof(Vec3ArrayConverter))]
    public Vector3[] seats = [];
}
