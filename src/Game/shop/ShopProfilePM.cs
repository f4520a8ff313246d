using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ostrel.Data;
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
    public const string DamagedKey = ProfileKey + StoredProfile.DamagedSuffix;

    /// <summary>Compact JSON, "unlockedProductsID" then "selectedProducts".</summary>
    private static readonly JsonTypeInfo<ShopProfile> StoredForm = StoredJsonTypes.Default.ShopProfile;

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

    public void LoadProfile()
    {
        var profile = StoredProfile.Load<ShopProfile>(ProfileKey, StoredForm);
        if (profile == null) return;
        ParseProfile(profile);
        profile.Dispose();
    }

    public void ParseProfile(ShopProfile profile)
    {
        _ctx.unlockedProducts.Clear();
        foreach (var id in profile.unlockedProductsID ?? [])
        {
            if (!string.IsNullOrEmpty(id) && !_ctx.unlockedProducts.Contains(id)) _ctx.unlockedProducts.Add(id);
        }
        var selection = _ctx.selectedProducts.Value;
        selection.Clear();
        foreach (var (category, id) in profile.selectedProducts ?? [])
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
        StoredProfile.Save(ProfileKey, profile, StoredForm);
        profile.Dispose();
    }
}
