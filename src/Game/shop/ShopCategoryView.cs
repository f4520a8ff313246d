using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>One category of the shop: its tab, and its page with a button per product in catalogue order.</summary>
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
    public Template productButtonTemplate = null!;
    public Template productFakeButtonTemplate = null!;
    public RectNode productsButtonsRoot = null!;
    public UIButton showCategoryButton = null!;
    public UIText[] categoryTexts = [];
    public UIImage[] categoryIcons = [];
    private Ctx _ctx;
    private readonly List<ShopProductButtonView> _buttons = new();

    /// <summary>The tab's face, lit while its category is shown.</summary>
    public UIImage? tabFace;

    /// <summary>Flashes the candidates of an unlock before it settles on the product picked.</summary>
    public ShopUnlockReveal? reveal;

    /// <summary>The scrolling list the grid sits in.</summary>
    public UIScrollView? scroll;

    /// <summary>The buttons of the real products, in catalogue order.</summary>
    public IReadOnlyList<ShopProductButtonView> Buttons => _buttons;

    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        var data = _ctx.categoryData;
        foreach (var text in categoryTexts) text.Text = data.name.ToUpperInvariant();
        foreach (var icon in categoryIcons) icon.Picture = data.icon.picture;
        showCategoryButton.Clicked += () => _ctx.onShowButtonClick.Notify(data.name);
        _ctx.selectedCategory.Subscribe(category =>
        {
            bool shown = category == data.name;
            viewRoot.SetActive(shown);
            if (tabFace != null) tabFace.Color = shown ? ShopLook.TabOn : ShopLook.TabOff;
        }).AddTo(this);
        foreach (var product in data.products) CreateProductButton(product);
        // Comes after the buttons are built, so that _buttons is full before an unlock can reach
        // OnUnlocked.
        _ctx.unlockedProducts.SubscribeAdd(OnUnlocked).AddTo(this);
    }

    public void CreateProductButton(ShopProductData productData)
    {
        if (productData.fakeButton)
        {
            productFakeButtonTemplate.Instantiate(productsButtonsRoot.Transform);
            return;
        }
        var entity = new ShopProductButtonEntity(new ShopProductButtonEntity.Ctx(
            _ctx.selectedProducts, _ctx.unlockedProducts, _ctx.onProductButtonClick, productButtonTemplate,
            productData, productsButtonsRoot));
        entity.AddTo(this);
        // Placeholders returned above, so the reveal and the scrolling deal with real products
        // only. The entity has already called SetCtx on its view, which is why OnUnlocked can read
        // Product with no null check.
        if (entity.View != null) _buttons.Add(entity.View);
    }

    private void OnUnlocked(string id)
    {
        if (reveal == null) return;
        ShopProductButtonView? picked = null;
        foreach (var button in _buttons)
        {
            if (button.Product!.id == id) picked = button;
        }
        if (picked == null) return;
        // The show runs over what the draw could have given: the products still locked of the priority it drew from.
        int priority = picked.Product!.unlockPriority;
        var candidates = new List<ShopProductButtonView>();
        foreach (var button in _buttons)
        {
            var product = button.Product!;
            if (button == picked || (product.unlockPriority == priority && !_ctx.unlockedProducts.Contains(product.id))) candidates.Add(button);
        }
        reveal.Play(candidates, picked);
        ScrollTo(picked);
    }

    /// <summary>Scrolls the list just enough for <paramref name="button"/> to be seen whole.</summary>
    public void ScrollTo(ShopProductButtonView button)
    {
        var view = scroll?.GetComponent<RectNode>();
        var cell = button.GetComponent<RectNode>();
        if (scroll == null || view == null || cell == null || view.LayoutFrame == 0) return;
        float top = -cell.AnchoredPosition.Y;
        float bottom = top + cell.SizeDelta.Y;
        float height = view.Size.Y;
        // Offsets grow downwards while AnchoredPosition.Y falls, hence the minus above. A cell
        // from 598 to 866 in a window 800 high at Offset 0 moves Offset to 66; a cell already
        // whole in the window moves nothing.
        if (top < scroll.Offset) scroll.Offset = top;
        else if (bottom > scroll.Offset + height) scroll.Offset = bottom - height;
    }
}
