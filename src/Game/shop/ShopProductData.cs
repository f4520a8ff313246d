using Ostrel.Content;

namespace Pavrin.Shop;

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

    /// <summary>The product's picture; for skins and weapons it carries the model it is rendered from.</summary>
    public Sprite icon = new("", Engine.Rendering.Color.White);

    public bool unlockedByDefault;
}
