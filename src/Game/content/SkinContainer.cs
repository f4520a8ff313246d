using System.Text.Json.Serialization;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.Content;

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
