using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>Restores the shop profile into the shop's cells and keeps it saved; see <see cref="ShopProfilePM"/>.</summary>
public sealed class ShopProfileEntity : BaseDisposable
{
    public record struct Ctx(
        IReactiveCell<Dictionary<string, string>> selectedProducts,
        ReactiveList<string> unlockedProducts);

    private readonly Ctx _ctx;

    public ShopProfileEntity(Ctx ctx)
    {
        _ctx = ctx;
        AddUnsafe(new ShopProfilePM(new ShopProfilePM.Ctx(_ctx.selectedProducts, _ctx.unlockedProducts)));
    }
}
