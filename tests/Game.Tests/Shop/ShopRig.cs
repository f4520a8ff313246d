using Engine.Storage;
using Game.Tests.Framework;
using Ostrel.External;
using Pavrin.Shop;

namespace Game.Tests.Shop;

/// <summary>
/// A shop over a small catalogue of its own, with the shared cells it is handed, on a headless engine
/// whose store is real. Its screen is built only when a template is given.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    private readonly EngineFixture _engine;

    public ShopRig(ShopData data, int coins = 0, string? storedProfile = null, bool screen = false, string? category = null)
    {
        _engine = new EngineFixture();
        Category.Value = category;
        if (storedProfile != null) Store.SetString(ShopProfilePM.ProfileKey, storedProfile);
        Data = data;
        Coins.Value = coins;
        _engine.MarkLog();
        var template = screen ? ShopTemplates.View(data.categories.Length) : null;
        var root = screen ? ShopScreen.CreateRoot() : null;
        Entity = new ShopEntity(new ShopEntity.Ctx(
            IsShown, Category, Unlocked, Selected, AdRequested, Coins, template, root, data));
    }

    public ShopData Data { get; }

    public ShopEntity Entity { get; private set; }

    public ReactiveCell<bool> IsShown { get; } = new(false);

    public ReactiveCell<string?> Category { get; } = new(null);

    public ReactiveEvent<KeyValuePair<string, string>> Unlocked { get; } = new();

    public ReactiveCell<Dictionary<string, string>> Selected { get; } = new(new Dictionary<string, string>());

    public ReactiveTrigger AdRequested { get; } = new();

    public ReactiveCell<int> Coins { get; } = new(0);

    public EngineFixture Engine => _engine;

    public SettingsStore Store => _engine.Runtime.Store;

    public string StoredProfile => Store.GetString(ShopProfilePM.ProfileKey);

    public IReadOnlyList<string> UnlockedIds => Entity.UnlockedProducts.ToArray();

    public int Price(string category) => Entity.CategoryCurrentPrices.Value[category];

    public ShopProductData Product(string id) => Data.categories.SelectMany(c => c.products).First(p => p.id == id);

    /// <summary>Raises the logic's signals as the screen's taps do.</summary>
    public void TapUnlock(string category) => Signals.unlock.Notify(category);

    public void TapProduct(string id) => Signals.product.Notify(Product(id));

    public void TapTab(string category) => Signals.tab.Notify(category);

    public void TapClose() => Signals.close.Notify();

    private (ReactiveEvent<string?> unlock, ReactiveEvent<ShopProductData?> product, ReactiveEvent<string?> tab, ReactiveTrigger close) Signals =>
        Entity.Signals;

    /// <summary>A second launch: the shop rebuilt from the same store, over another catalogue if given.</summary>
    public void Relaunch(ShopData? data = null)
    {
        Entity.Dispose();
        Selected.Value = new Dictionary<string, string>();
        Category.Value = null;
        _engine.MarkLog();
        Entity = new ShopEntity(new ShopEntity.Ctx(
            IsShown, Category, Unlocked, Selected, AdRequested, Coins, null, null, data ?? Data));
    }

    /// <summary>Runs <paramref name="count"/> frames of the engine.</summary>
    public void Frames(int count) => _engine.Host.Step(count);

    /// <summary>A finger pressing and lifting on the middle of a widget, a frame each, as a player taps.</summary>
    public void Tap(Engine.UI.UISelectable widget)
    {
        _engine.Runtime.UI.Layout();
        var rect = widget.GetComponent<Engine.UI.RectNode>()!.ScreenRect;
        var at = new System.Numerics.Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        _engine.Runtime.Input.PointerDown(0, at);
        Frames(1);
        _engine.Runtime.Input.PointerUp(0, at);
        Frames(1);
    }

    public void Dispose()
    {
        Entity.Dispose();
        _engine.Dispose();
    }

    /// <summary>A catalogue: each category as (name, prices, products as "id:priority" with "*" for a default and "~" for a placeholder).</summary>
    public static ShopData Catalogue(params (string name, int[] prices, string[] products)[] categories) => new()
    {
        categories = categories.Select(c => new ShopCategoryData
        {
            name = c.name,
            pricesScale = c.prices,
            products = c.products.Select(p =>
            {
                var parts = p.TrimStart('*', '~').Split(':');
                return new ShopProductData
                {
                    id = parts[0],
                    category = c.name,
                    unlockPriority = parts.Length > 1 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0,
                    unlockedByDefault = p.StartsWith('*'),
                    fakeButton = p.StartsWith('~'),
                };
            }).ToArray(),
        }).ToArray(),
    };
}
