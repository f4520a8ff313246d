using Ostrel.Content;

namespace Pavrin.Shop;

/// <summary>The shop catalogue (assets/Catalogues/shop.json): categories in display order.</summary>
public sealed class ShopData
{
    public ShopCategoryData[] categories = [];
}

/// <summary>One shop category; <see cref="name"/> is its id and title.</summary>
public sealed class ShopCategoryData
{
    public string name = "";

    public Sprite icon = new("", Engine.Color.White);

    /// <summary>Price of the next unlock by the number of products already unlocked (1 unlocked: the first entry).</summary>
    public int[] pricesScale = [];

    public ShopProductData[] products = [];
}

/// <summary>One product of the shop. A class: the shop hands products around and compares them by identity.</summary>
public sealed class ShopProductData
{
    /// <summary>Unique across the shop; a skin's or weapon's name for those categories.</summary>
    public string id = "";

    /// <summary>The name of the category that lists the product.</summary>
    public string category = "";

    /// <summary>A placeholder button in the grid: never unlocked, sold or counted.</summary>
    public bool fakeButton;

    /// <summary>Among locked products of a category the lowest value is unlocked first.</summary>
    public int unlockPriority;

    public Sprite icon = new("", Engine.Color.White);

    public bool unlockedByDefault;
}
