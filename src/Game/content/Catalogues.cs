using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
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

/// <summary>The weapon catalogue (assets/Catalogues/weapons.json): one entry per weapon.</summary>
public sealed class WeaponContainer
{
    public WaeponConfig[] weapomConfig = [];

    /// <summary>One weapon. The numbers are authored; the two templates are attached in code.</summary>
    public sealed class WaeponConfig
    {
        [JsonConverter(typeof(EnumNameConverter<Weapon>))]
        public Weapon weapon;

        /// <summary>Pause between two shots, in milliseconds.</summary>
        public int rate;

        /// <summary>Shooting range in world units; targets farther away are not shot.</summary>
        public float distance;

        /// <summary>Projectile speed in world units per second.</summary>
        public float speed;

        public Sprite icon = new("", Color.White);

        /// <summary>The model held in the character's hand.</summary>
        [JsonIgnore]
        public Template weaponTemplate = null!;

        /// <summary>The projectile.</summary>
        [JsonIgnore]
        public Template bullettemplate = null!;
    }
}

/// <summary>The skin catalogue (assets/Catalogues/skins.json): one entry per skin, in the order of <see cref="Skin"/>.</summary>
public sealed class SkinContainer
{
    public SkinConfig[] skinConfig = [];

    public sealed class SkinConfig
    {
        [JsonConverter(typeof(EnumNameConverter<Skin>))]
        public Skin skin;

        public Sprite icon = new("", Color.White);

        /// <summary>The character body placed on the player; built in code from <see cref="colors"/>.</summary>
        [JsonIgnore]
        public Template skinTemplate = null!;

        /// <summary>The colours of the body's parts.</summary>
        public BodyColors colors = new();
    }
}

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
