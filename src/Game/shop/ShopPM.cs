/*
 * Decides what the shop's signals do to its shared state: the unlocked list, the selection, the
 * prices, the balance and the shown category. The constructor first puts that state in order with
 * UnlockDefaultProducts and then subscribes to the signals. An unlock request goes through
 * OnUnlockProductButtonSelected, which checks price and balance and picks a product, to
 * UnlockProduct, which pays for it. Prices follow from the number of unlocked products, so a
 * change to that list has to be followed by UpdateCategoryPrice.
 */
using Engine.App;
using Engine.Core;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>
/// The shop's logic: default unlocks and selections, prices that rise with each unlock, the random pick
/// among the locked products of lowest priority, and what a tap on a product or a tab does.
/// </summary>
public sealed class ShopPM : BaseDisposable
{
    public record struct Ctx(
        IReactiveCell<bool> isShown,
        IReactiveCell<int> currencyAmount,
        ReactiveList<string> unlockedProducts,
        IReactiveCell<Dictionary<string, string>> selectedProducts,
        IReactiveCell<Dictionary<string, int>> categoryCurrentPrices,
        IReactiveCell<string?> selectedCategory,
        ReactiveEvent<KeyValuePair<string, string>>? onProductUnlock,
        IReadOnlyReactiveEvent<ShopProductData?> onProductButtonClick,
        IReadOnlyReactiveEvent<string?> onUnlockProductButtonClick,
        IReadOnlyReactiveEvent<string?> onShowCategoryButtonClick,
        IReadOnlyReactiveTrigger onCloseButtonClick,
        ShopData shopData);

    private readonly Dictionary<string, int> categoryPrices;
    private readonly Ctx _ctx;
    private readonly SeededRandom _random;

    /// <param name="random">The source of the pick among equal priorities; the engine's by default.</param>
    public ShopPM(Ctx ctx, SeededRandom? random = null)
    {
        categoryPrices = new Dictionary<string, int>();
        _ctx = ctx;
        // The engine is asked only when no source is passed, so a caller with its own random can
        // build the logic without a running engine.
        _random = random ?? EngineRuntime.Current.Random;

        UnlockDefaultProducts();
        if (string.IsNullOrEmpty(_ctx.selectedCategory.Value) && _ctx.shopData.categories.Length > 0)
        {
            _ctx.selectedCategory.Value = _ctx.shopData.categories[0].name;
        }

        AddUnsafe(_ctx.onShowCategoryButtonClick.SubscribeWithSkip(category =>
        {
            if (category != null) _ctx.selectedCategory.Value = category;
        }));
        AddUnsafe(_ctx.onProductButtonClick.SubscribeWithSkip(product =>
        {
            if (product != null) OnProductButtonSelected(product);
        }));
        AddUnsafe(_ctx.onUnlockProductButtonClick.SubscribeWithSkip(category =>
        {
            if (category != null) OnUnlockProductButtonSelected(category);
        }));
        AddUnsafe(_ctx.onCloseButtonClick.Subscribe(() => _ctx.isShown.Value = false));
    }

    public void UnlockDefaultProducts()
    {
        foreach (var category in _ctx.shopData.categories)
        {
            foreach (var product in category.products)
            {
                // Products restored from the profile are already in the list; the check keeps an
                // id from being added twice.
                if (product.unlockedByDefault && !product.fakeButton && !_ctx.unlockedProducts.Contains(product.id))
                {
                    _ctx.unlockedProducts.Add(product.id);
                }
            }
        }

        foreach (var category in _ctx.shopData.categories)
        {
            UpdateCategoryPrice(category.name);
            // A stored choice of something this category does not sell, or that is still locked, counts as no choice.
            var selection = _ctx.selectedProducts.Value;
            // The dictionary is read afresh for each category because SelectProduct puts a new one
            // into the cell.
            if (selection.TryGetValue(category.name, out var chosen) && IsUnlockedIn(category, chosen)) continue;
            foreach (var product in category.products)
            {
                if (!product.unlockedByDefault || product.fakeButton) continue;
                // The first default product in catalogue order wins. A category without one keeps
                // whatever was stored.
                SelectProduct(product);
                break;
            }
        }
    }

    /// <summary>
    /// Counts the unlocked real products of the category and publishes the price that belongs to
    /// the count. The early returns publish nothing, so a category with an empty scale never gets a
    /// price and cannot be bought from.
    /// </summary>
    public void UpdateCategoryPrice(string category)
    {
        var data = FindCategory(category);
        if (data == null || data.pricesScale.Length == 0) return;
        int k = 0;
        foreach (var product in data.products)
        {
            if (!product.fakeButton && _ctx.unlockedProducts.Contains(product.id)) k++;
        }
        // A category with nothing unlocked has no price: its catalogue lacks a default product.
        if (k == 0) return;
        // With a scale of 100, 200, 300, one unlocked product gives 100 and two give 200; five are
        // held to the last entry, 300. The published dictionary is a copy, so categoryPrices stays
        // private to this class.
        categoryPrices[category] = PriceFor(data.pricesScale, k);
        _ctx.categoryCurrentPrices.Value = new Dictionary<string, int>(categoryPrices);
    }

    /// <summary>The price of the next unlock with <paramref name="unlocked"/> (at least 1) products unlocked.</summary>
    public static int PriceFor(int[] pricesScale, int unlocked) => pricesScale[Math.Min(unlocked, pricesScale.Length) - 1];

    public void SelectProduct(ShopProductData productData)
    {
        var selection = _ctx.selectedProducts.Value;
        selection[productData.category] = productData.id;
        // Changing an entry tells nobody; assigning Value does, and that is what moves the
        // selection frame and saves the profile. The key is the product's own category, which has
        // to equal the name of the category listing it.
        _ctx.selectedProducts.Value = new Dictionary<string, string>(selection);
    }

    public void OnProductButtonSelected(ShopProductData productData)
    {
        if (IsProductUnlocked(productData)) SelectProduct(productData);
    }

    public bool IsProductUnlocked(ShopProductData productData) => _ctx.unlockedProducts.Contains(productData.id);

    public void OnUnlockProductButtonSelected(string category)
    {
        // A balance equal to the price is enough. A category without a published price is turned
        // away here, so UnlockProduct can read the price by key.
        if (!_ctx.categoryCurrentPrices.Value.TryGetValue(category, out int price)) return;
        if (_ctx.currencyAmount.Value < price) return;
        var data = FindCategory(category);
        if (data == null) return;

        // First pass: finds the lowest priority among the locked products and counts those that
        // share it. For locked priorities 2, 1, 1, 3 the count restarts at the first 1 and ends at
        // 2. A priority of int.MaxValue is counted too, through the equality test.
        int lowest = int.MaxValue;
        int poolSize = 0;
        foreach (var product in data.products)
        {
            if (!IsCandidate(product)) continue;
            if (product.unlockPriority < lowest)
            {
                lowest = product.unlockPriority;
                poolSize = 0;
            }
            if (product.unlockPriority == lowest) poolSize++;
        }
        if (poolSize == 0) return;

        // Second pass: pick counts down over the products tied at the lowest priority only. In the
        // example above, pick 0 takes the second product and pick 1 the third.
        int pick = _random.Range(0, poolSize);
        foreach (var product in data.products)
        {
            if (!IsCandidate(product) || product.unlockPriority != lowest) continue;
            if (pick-- == 0)
            {
                UnlockProduct(product);
                return;
            }
        }
    }

    /// <summary>
    /// Unlocks, selects and pays for a product. The profile, the worn product and the paid balance reach the
    /// store in one write: a game killed halfway never keeps the product without its price taken.
    /// </summary>
    public void UnlockProduct(ShopProductData productData)
    {
        // Opened before the first change, because the Add and the selection below each set off a
        // save of the profile. With no engine running this is null, which using accepts, and the
        // purchase goes on without a batch.
        using var purchase = EngineRuntime.CurrentOrNull?.Store.Batch();
        _ctx.unlockedProducts.Add(productData.id);
        SelectProduct(productData);
        _ctx.onProductUnlock?.Notify(new KeyValuePair<string, string>(productData.category, productData.id));
        // The price has to be taken before UpdateCategoryPrice raises it: with a scale of 100, 200
        // and one product unlocked, the player pays 100 and then sees 200. Neither the balance nor
        // the lock is checked here; the caller has done so.
        _ctx.currencyAmount.Value -= _ctx.categoryCurrentPrices.Value[productData.category];
        UpdateCategoryPrice(productData.category);
    }

    /// <summary>
    /// An id has to be both unlocked and listed here, so an unlocked weapon stored as the choice
    /// for skins does not pass.
    /// </summary>
    private bool IsUnlockedIn(ShopCategoryData category, string? id)
    {
        if (string.IsNullOrEmpty(id) || !_ctx.unlockedProducts.Contains(id)) return false;
        foreach (var product in category.products)
        {
            if (product.id == id && !product.fakeButton) return true;
        }
        return false;
    }

    private bool IsCandidate(ShopProductData product) => !product.fakeButton && !IsProductUnlocked(product);

    private ShopCategoryData? FindCategory(string name)
    {
        foreach (var category in _ctx.shopData.categories)
        {
            if (category.name == name) return category;
        }
        return null;
    }
}
