using Ostrel.External;

namespace Pavrin.Shop;

/// <summary>
/// The saved shop profile: the unlocked product ids in the order they were unlocked, and the chosen
/// product per category. Used as a plain record that is made, written or read, and disposed.
/// </summary>
public sealed class ShopProfile : BaseDisposable
{
    public string[] unlockedProductsID = [];

    public Dictionary<string, string> selectedProducts = new();
}
