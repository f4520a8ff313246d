using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>
/// One product in the grid: its picture once unlocked, a lock (over its picture, dimmed) while locked, and
/// a frame while it is its category's selection. A tap reports the product; the logic decides.
/// </summary>
public sealed class ShopProductButtonView : SceneComponent
{
    public record struct Ctx(
        IReadOnlyReactiveCell<Dictionary<string, string>> selectedProducts,
        IReadOnlyReactiveList<string> unlockedProducts,
        ReactiveEvent<ShopProductData?> onProductButtonClick,
        ShopProductData productData);

    public UIImage productIcon = null!;
    public SceneObject lockedIcon = null!;
    public SceneObject selectFrame = null!;
    private Ctx _ctx;

    /// <summary>The product's picture dimmed under the lock, so a player sees what they would buy.</summary>
    public UIImage? lockedSilhouette;

    /// <summary>The product shown, once the record is set.</summary>
    public ShopProductData? Product => _ctx.productData;

    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        var button = GetComponent<UIButton>();
        if (button != null) button.Clicked += () => _ctx.onProductButtonClick.Notify(_ctx.productData);
        _ctx.unlockedProducts.SubscribeAdd(id =>
        {
            if (id == _ctx.productData.id) UpdateView();
        }).AddTo(this);
        _ctx.selectedProducts.Subscribe(selection => selectFrame.SetActive(
            selection.TryGetValue(_ctx.productData.category, out var chosen) && chosen == _ctx.productData.id)).AddTo(this);
        productIcon.Picture = _ctx.productData.icon.picture;
        if (lockedSilhouette != null) lockedSilhouette.Picture = _ctx.productData.icon.picture;
        UpdateView();
    }

    public void UpdateView()
    {
        bool unlocked = _ctx.unlockedProducts.Contains(_ctx.productData.id);
        lockedIcon.SetActive(!unlocked);
        productIcon.SceneObject.SetActive(unlocked);
    }
}
