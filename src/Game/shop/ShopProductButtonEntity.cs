/*
 * Ties the life of one product button to a disposable, which ShopCategoryView attaches to itself.
 * The constructor builds the button at once, so View can be read straight after it. View is null
 * when the template carries no ShopProductButtonView; the stray instance is then destroyed.
 */
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>Builds one product button from its template under the grid and destroys it when disposed.</summary>
public sealed class ShopProductButtonEntity : BaseDisposable
{
    public record struct Ctx(
        IReadOnlyReactiveCell<Dictionary<string, string>> selectedProducts,
        IReadOnlyReactiveList<string> unlockedProducts,
        ReactiveEvent<ShopProductData?> onProductButtonClick,
        Template buttonTemplate,
        ShopProductData productData,
        RectNode uiRoot);

    private readonly Ctx _ctx;
    private ShopProductButtonView? view;

    public ShopProductButtonEntity(Ctx ctx)
    {
        _ctx = ctx;
        CreateView();
    }

    public ShopProductButtonView? View => view;

    public void CreateView()
    {
        var button = _ctx.buttonTemplate.Instantiate(_ctx.uiRoot.Transform);
        view = button.GetComponent<ShopProductButtonView>();
        if (view == null)
        {
            SceneObject.Destroy(button);
            return;
        }
        view.SetCtx(new ShopProductButtonView.Ctx(
            _ctx.selectedProducts, _ctx.unlockedProducts, _ctx.onProductButtonClick, _ctx.productData));
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        // The button may have gone already with the grid that holds it, so only one that still
        // exists is destroyed.
        if (view != null && view.SceneObject.Exists) SceneObject.Destroy(view.SceneObject);
    }
}
