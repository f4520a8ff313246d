/*
 * Owns the events and cells through which the shop's logic and its screen talk, and hands the same
 * instances to both. The screen raises taps on the events; ShopPM listens, changes the unlocked
 * list, the selection, the prices and the balance, and the screen follows those. Neither side is
 * given a reference to the other. The constructor does the whole build in a fixed order, and
 * OnDispose takes the screen down.
 */
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>
/// The shop: restores the saved profile, builds the logic, then the screen under the interface node it
/// is given. Lives as long as the root; opening and closing only toggle <see cref="Ctx.isShown"/>.
/// </summary>
public sealed class ShopEntity : BaseDisposable
{
    public record struct Ctx(
        IReactiveCell<bool> isShown,
        IReactiveCell<string?> selectedCategory,
        ReactiveEvent<KeyValuePair<string, string>>? onProductUnlock,
        IReactiveCell<Dictionary<string, string>>? selectedProducts,
        ReactiveTrigger rewardedAdRequested,
        IReactiveCell<int> currencyAmount,
        Template? viewTemplate,
        RectNode? viewRoot,
        ShopData shopData);

    private readonly Ctx _ctx;
    private ShopView? view;
    private readonly ReactiveEvent<ShopProductData?> onProductButtonClick;
    private readonly ReactiveEvent<string?> onUnlockProductButtonClick;
    private readonly ReactiveTrigger onCloseButtonClick;
    private readonly ReactiveEvent<string?> onShowCategoryButtonClick;
    private readonly ReactiveList<string> unlockedProducts;
    private readonly IReactiveCell<Dictionary<string, int>> categoryCurrentPrices;

    public ShopEntity(Ctx ctx)
    {
        // A caller may leave out the selection cell or pass one holding null. Both are filled in
        // here and put back into _ctx, so SelectedProducts can rely on a cell, and the profile
        // code on a dictionary it can clear and fill.
        var selected = ctx.selectedProducts ?? new ReactiveCell<Dictionary<string, string>>(new Dictionary<string, string>());
        selected.Value ??= new Dictionary<string, string>();
        _ctx = ctx with { selectedProducts = selected };

        onProductButtonClick = new ReactiveEvent<ShopProductData?>();
        onUnlockProductButtonClick = new ReactiveEvent<string?>();
        onCloseButtonClick = new ReactiveTrigger();
        onShowCategoryButtonClick = new ReactiveEvent<string?>();
        unlockedProducts = new ReactiveList<string>();
        categoryCurrentPrices = new ReactiveCell<Dictionary<string, int>>(new Dictionary<string, int>());

        // The order matters. Restoring a profile clears the unlocked list, so it has to come
        // before ShopPM adds the default products, or they would be wiped. The screen comes last:
        // it then starts from finished prices and selections, and the additions made while loading
        // happen before its buttons subscribe to unlocks.
        LoadProfile();
        CreatePM();
        CreateView();
    }

    /// <summary>The screen, once built.</summary>
    internal ShopView? View => view;

    /// <summary>Ids of the unlocked products, in the order they were unlocked.</summary>
    internal IReadOnlyReactiveList<string> UnlockedProducts => unlockedProducts;

    /// <summary>The price of the next unlock per category.</summary>
    internal IReadOnlyReactiveCell<Dictionary<string, int>> CategoryCurrentPrices => categoryCurrentPrices;

    /// <summary>The signals the screen raises, for the run's own tools (tests, the built-in player).</summary>
    internal (ReactiveEvent<string?> unlock, ReactiveEvent<ShopProductData?> product, ReactiveEvent<string?> tab, ReactiveTrigger close) Signals =>
        (onUnlockProductButtonClick, onProductButtonClick, onShowCategoryButtonClick, onCloseButtonClick);

    private IReactiveCell<Dictionary<string, string>> SelectedProducts => _ctx.selectedProducts!;

    public void LoadProfile() =>
        AddUnsafe(new ShopProfileEntity(new ShopProfileEntity.Ctx(SelectedProducts, unlockedProducts)));

    public void CreatePM() =>
        AddUnsafe(new ShopPM(new ShopPM.Ctx(
            _ctx.isShown, _ctx.currencyAmount, unlockedProducts, SelectedProducts, categoryCurrentPrices,
            _ctx.selectedCategory, _ctx.onProductUnlock, onProductButtonClick, onUnlockProductButtonClick,
            onShowCategoryButtonClick, onCloseButtonClick, _ctx.shopData)));

    public void CreateView()
    {
        // Without a template the shop runs as logic only, and View stays null.
        if (_ctx.viewTemplate == null) return;
        var screen = _ctx.viewTemplate.Instantiate(_ctx.viewRoot?.Transform);
        view = screen.GetComponent<ShopView>();
        if (view == null)
        {
            // An instance without a ShopView could not be driven or found again by OnDispose, so
            // it is removed at once.
            SceneObject.Destroy(screen);
            return;
        }
        view.SetCtx(new ShopView.Ctx(
            categoryCurrentPrices, _ctx.isShown, unlockedProducts, _ctx.rewardedAdRequested, SelectedProducts,
            _ctx.selectedCategory, onUnlockProductButtonClick, onProductButtonClick, onCloseButtonClick,
            onShowCategoryButtonClick, _ctx.shopData, _ctx.currencyAmount));
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        // The screen may already be gone, for example together with the node it was built under,
        // so it is destroyed only while it exists.
        if (view != null && view.SceneObject.Exists) SceneObject.Destroy(view.SceneObject);
    }
}
