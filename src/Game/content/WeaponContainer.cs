using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.Content;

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
