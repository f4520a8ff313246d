namespace Pavrin.Shop;

/// <summary>The shop catalogue (assets/Catalogues/shop.json): categories in display order.</summary>
public sealed class ShopData
{
    public ShopCategoryData[] categories = [];
}
