using System.Text.Json.Serialization;
using Ostrel.RateUs;
using Pavrin.GDPR;
using Pavrin.Shop;

namespace Ostrel.Data;

/// <summary>
/// The records the game keeps in the store as JSON texts, described when the game is built: public fields in
/// declaration order, no indentation. Nothing saved is read or written by reflection, so a build compiled ahead to
/// native code reads and writes them exactly as any other build.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(ShopProfile))]
[JsonSerializable(typeof(GDRPProfile))]
[JsonSerializable(typeof(RateUsProfile))]
internal sealed partial class StoredJsonTypes : JsonSerializerContext;
