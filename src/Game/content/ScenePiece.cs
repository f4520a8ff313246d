using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Rendering;

namespace Ostrel.Content;

/// <summary>One box of the level: ground, wall or prop.</summary>
public sealed class ScenePiece
{
    public string name = "";

    /// <summary>For props: what it is. Unused for ground and walls.</summary>
    [JsonConverter(typeof(EnumNameConverter<PropKind>))]
    public PropKind kind;

    [JsonConverter(typeof(Vec3Converter))]
    public Vector3 at;

    /// <summary>For ground and walls: the box's size. For props: a scale, [s, s, s] by default.</summary>
    [JsonConverter(typeof(Vec3Converter))]
    public Vector3 size = Vector3.One;

    /// <summary>Yaw in degrees of a prop, for looks only (its footprint stays axis-aligned).</summary>
    public float yaw;

    [JsonConverter(typeof(ColorConverter))]
    public Color? color;
}
