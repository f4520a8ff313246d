using System.Text.Json;
using Engine;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>
/// Keeps the shop profile under "ShopProfile": restores it into the unlocked list and the selection at
/// construction, then writes it (and saves the store) at every unlock and every new selection.
/// </summary>
public sealed class ShopProfilePM : BaseDisposable
{
    public const string ProfileKey = "ShopProfile";

    /// <summary>Where a profile text that cannot be read is kept, so that nothing is lost.</summary>
    public const string DamagedKey = "ShopProfile.damaged";

    private static readonly JsonSerializerOptions StoredForm = new() { IncludeFields = true };

    public record struct Ctx(
        IReactiveCell<Dictionary<string, string>> selectedProducts,
        ReactiveList<string> unlockedProducts);

    private readonly Ctx _ctx;

    public ShopProfilePM(Ctx ctx)
    {
        _ctx = ctx;
        LoadProfile();
        AddUnsafe(_ctx.unlockedProducts.SubscribeAdd(_ => SaveProfile()));
        AddUnsafe(_ctx.selectedProducts.Subscribe(_ => SaveProfile()));
    }

    private static SettingsStore Store => EngineRuntime.Current.Store;

    /// <summary>The stored form: compact JSON, "unlockedProductsID" then "selectedProducts".</summary>
    public static string Serialize(ShopProfile profile) => JsonSerializer.Serialize(profile, StoredForm);

    /// <summary>The profile a stored text holds; none for an empty text; throws <see cref="JsonException"/> for a text that is not one.</summary>
    public static ShopProfile? Deserialize(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        var profile = JsonSerializer.Deserialize<ShopProfile>(text, StoredForm)
            ?? throw new JsonException("the profile is null");
        profile.unlockedProductsID ??= [];
        profile.selectedProducts ??= new Dictionary<string, string>();
        return profile;
    }

    public void LoadProfile()
    {
        var text = Store.GetString(ProfileKey);
        ShopProfile? profile;
        try
        {
            profile = Deserialize(text);
        }
        catch (JsonException)
        {
            // Not a profile the shop can read: keep the text aside and start from the defaults.
            Store.SetString(DamagedKey, text);
            EngineRuntime.Current.Log.Error($"shop profile is damaged; kept it under \"{DamagedKey}\" and started from the defaults");
            profile = null;
        }
        if (profile == null) return;
        ParseProfile(profile);
        profile.Dispose();
    }

    public void ParseProfile(ShopProfile profile)
    {
        _ctx.unlockedProducts.Clear();
        foreach (var id in profile.unlockedProductsID)
        {
            if (!string.IsNullOrEmpty(id) && !_ctx.unlockedProducts.Contains(id)) _ctx.unlockedProducts.Add(id);
        }
        var selection = _ctx.selectedProducts.Value;
        selection.Clear();
        foreach (var (category, id) in profile.selectedProducts)
        {
            if (!string.IsNullOrEmpty(id)) selection[category] = id;
        }
    }

    public void SaveProfile()
    {
        var profile = new ShopProfile
        {
            unlockedProductsID = _ctx.unlockedProducts.ToArray(),
            selectedProducts = new Dictionary<string, string>(_ctx.selectedProducts.Value),
        };
        Store.SetString(ProfileKey, Serialize(profile));
        Store.Save();
        profile.Dispose();
    }
}
