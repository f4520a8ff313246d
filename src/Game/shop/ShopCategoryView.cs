using Engine;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>One category of the shop: its tab and its page with a button per product.</summary>
public sealed class ShopCategoryView : SceneComponent
{
    public record struct Ctx(
        ReactiveEvent<ShopProductData?> onProductButtonClick,
        ReactiveEvent<string?> onShowButtonClick,
        IReactiveCell<Dictionary<string, string>> selectedProducts,
        IReadOnlyReactiveList<string> unlockedProducts,
        IReadOnlyReactiveCell<string?> selectedCategory,
        ShopCategoryData categoryData);

    public SceneObject viewRoot = null!;
    private Ctx _ctx;

    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        _ctx.selectedCategory.Subscribe(category => viewRoot.SetActive(category == _ctx.categoryData.name)).AddTo(this);
    }
}
