using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Engine.Rendering;

namespace Ostrel.Content;

/// <summary>
/// The geometry of one level's scene (assets/LevelScenes/levelNN.json). Every piece is an axis-aligned box
/// whose "at" is the middle of the face it shares with the walkable surface: the top face for ground, the
/// bottom face for walls and props. Sizes are [width (X), height (Y), depth (Z)].
/// </summary>
public sealed class LevelSceneData
{
    /// <summary>What the level is called in the editor; not shown in the game.</summary>
    public string title = "";

    public WaterData water = new();

    /// <summary>Islands, walkways and piers (layer 8).</summary>
    public ScenePiece[] ground = [];

    /// <summary>Walls, fences and blocks (layer 10).</summary>
    public ScenePiece[] walls = [];

    /// <summary>Palms, rocks, crates and bushes.</summary>
    public ScenePiece[] props = [];
}

/// <summary>The sea around the islands: a flat plane that reaches <see cref="margin"/> beyond the ground.</summary>
public sealed class WaterData
{
    /// <summary>Height of the surface; below the ground's top so the sand edges show.</summary>
    public float height = -0.35f;

    public float margin = 40f;

    [JsonConverter(typeof(ColorConverter))]
    public Color color = new(57, 166, 220);
}

/// <summary>The kinds of props a level can carry.</summary>
public enum PropKind
{
    /// <summary>A palm tree; its trunk blocks.</summary>
    palm,

    /// <summary>A boulder; blocks.</summary>
    rock,

    /// <summary>A wooden crate; blocks.</summary>
    crate,

    /// <summary>A bush; decoration only.</summary>
    bush,
}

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
