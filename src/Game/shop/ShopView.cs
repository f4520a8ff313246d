using System.Globalization;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>
/// The shop screen: one page per category with its tab, the unlock button with the price of the next
/// unlock (covered once the category has nothing left to unlock), the coins video button and the close
/// button. It only shows the shop's cells and turns taps into the shop's signals.
/// </summary>
public sealed class ShopView : SceneComponent
{
    /// <param name="currencyAmount">The balance, shown on the card and greying a price it cannot pay.</param>
    public record struct Ctx(
        IReadOnlyReactiveCell<Dictionary<string, int>> currentCategoryPrices,
        IReadOnlyReactiveCell<bool> isShown,
        IReadOnlyReactiveList<string> unlockedProducts,
        ReactiveTrigger rewardedAdRequested,
        IReactiveCell<Dictionary<string, string>> selectedProducts,
        IReadOnlyReactiveCell<string?> selectedCategory,
        ReactiveEvent<string?> onUnlockProductButtonClick,
        ReactiveEvent<ShopProductData?> onProductButtonClick,
        ReactiveTrigger onCloseButtonClick,
        ReactiveEvent<string?> onShowCategoryButtonClick,
        ShopData shopData,
        IReadOnlyReactiveCell<int>? currencyAmount = null);

    public SceneObject viewRoot = null!;
    public ShopCategoryView[] categories = [];
    public UIButton rewardedAdButton = null!;
    public UIButton closeButton = null!;
    public UIButton unlockProductButton = null!;
    public SceneObject disabledUnlockProductButton = null!;
    public UIText unlockProductPriceButtonText = null!;
    private Ctx _ctx;

    /// <summary>The coin balance on the card.</summary>
    public UIText? balanceText;

    /// <summary>The coin beside the price, greyed with it.</summary>
    public UIImage? priceCoin;

    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        rewardedAdButton.Clicked += _ctx.rewardedAdRequested.Notify;
        closeButton.Clicked += _ctx.onCloseButtonClick.Notify;
        _ctx.isShown.Subscribe(shown => viewRoot.SetActive(shown)).AddTo(this);
        InitCategories();
        _ctx.selectedCategory.Subscribe(category =>
        {
            ShowPrice(category);
            disabledUnlockProductButton.SetActive(isAllProductInCategoryUnlocked(category));
        }).AddTo(this);
        unlockProductButton.Clicked += () => _ctx.onUnlockProductButtonClick.Notify(_ctx.selectedCategory.Value);
        _ctx.currentCategoryPrices.Subscribe(_ => ShowPrice(_ctx.selectedCategory.Value)).AddTo(this);
        _ctx.unlockedProducts.SubscribeAdd(_ =>
            disabledUnlockProductButton.SetActive(isAllProductInCategoryUnlocked(_ctx.selectedCategory.Value))).AddTo(this);
        _ctx.currencyAmount?.Subscribe(coins =>
        {
            if (balanceText != null) balanceText.Text = coins.ToString(CultureInfo.InvariantCulture);
            ShowAffordable();
        }).AddTo(this);
    }

    public void InitCategories()
    {
        var data = _ctx.shopData.categories;
        for (int i = 0; i < categories.Length && i < data.Length; i++)
        {
            categories[i].SetCtx(new ShopCategoryView.Ctx(
                _ctx.onProductButtonClick, _ctx.onShowCategoryButtonClick, _ctx.selectedProducts,
                _ctx.unlockedProducts, _ctx.selectedCategory, data[i]));
        }
    }

    public bool isAllProductInCategoryUnlocked(string? categoryId)
    {
        foreach (var category in _ctx.shopData.categories)
        {
            if (category.name != categoryId) continue;
            foreach (var product in category.products)
            {
                if (!product.fakeButton && !_ctx.unlockedProducts.Contains(product.id)) return false;
            }
            return true;
        }
        return true;
    }

    private void ShowPrice(string? category)
    {
        unlockProductPriceButtonText.Text = category != null && _ctx.currentCategoryPrices.Value.TryGetValue(category, out int price)
            ? price.ToString(CultureInfo.InvariantCulture)
            : "";
        ShowAffordable();
    }

    /// <summary>The price reads grey while the balance falls short of it; the button still takes the tap.</summary>
    private void ShowAffordable()
    {
        var category = _ctx.selectedCategory.Value;
        bool affordable = _ctx.currencyAmount == null || category == null
            || !_ctx.currentCategoryPrices.Value.TryGetValue(category, out int price)
            || _ctx.currencyAmount.Value >= price;
        unlockProductPriceButtonText.Color = affordable ? Color.White : ShopLook.PriceShort;
        if (priceCoin != null) priceCoin.PictureTint = affordable ? Color.White : ShopLook.PriceShort;
    }
}
