using Engine;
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
    public SceneObject? disabledUnlockProductButton;
    public UIText? unlockProductPriceButtonText;
    private Ctx _ctx;

    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        _ctx.isShown.Subscribe(shown => viewRoot.SetActive(shown)).AddTo(this);
        InitCategories();
        _ctx.selectedCategory.Subscribe(category =>
        {
            ShowPrice(category);
            disabledUnlockProductButton?.SetActive(isAllProductInCategoryUnlocked(category));
        }).AddTo(this);
        _ctx.currentCategoryPrices.Subscribe(_ => ShowPrice(_ctx.selectedCategory.Value)).AddTo(this);
        _ctx.unlockedProducts.SubscribeAdd(_ =>
            disabledUnlockProductButton?.SetActive(isAllProductInCategoryUnlocked(_ctx.selectedCategory.Value))).AddTo(this);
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
        if (unlockProductPriceButtonText == null) return;
        unlockProductPriceButtonText.Text = category != null && _ctx.currentCategoryPrices.Value.TryGetValue(category, out int price)
            ? price.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : "";
    }
}
