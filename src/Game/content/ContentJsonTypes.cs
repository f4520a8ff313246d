using System.Text.Json.Serialization;
using Engine.Resources;
using GameData;
using Ostrel.Platform.Ads;
using Pavrin.Shop;

namespace Ostrel.Content;

/// <summary>
/// The content files' types, described when the game is built, so that the first read of each (the content check at
/// start-up) does not work their members out by reflection. They are read by <see cref="ResourceStore"/>'s rules as before.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(WeaponContainer))]
[JsonSerializable(typeof(SkinContainer))]
[JsonSerializable(typeof(BoatData))]
[JsonSerializable(typeof(ShopData))]
[JsonSerializable(typeof(RateUsSettings))]
[JsonSerializable(typeof(GDPRSettings))]
[JsonSerializable(typeof(AdSettings))]
[JsonSerializable(typeof(LevelContainer))]
[JsonSerializable(typeof(LevelSceneData))]
internal sealed partial class ContentJsonTypes : JsonSerializerContext
{
    /// <summary>Hands the descriptions to the resource store; once is enough, more is harmless.</summary>
    public static void Use() => ResourceStore.UseJsonTypes(Default);
}
