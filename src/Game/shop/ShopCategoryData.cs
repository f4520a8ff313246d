using Ostrel.Content;

namespace Pavrin.Shop;

/// <summary>One shop category; <see cref="name"/> is its id and title.</summary>
public sealed class ShopCategoryData
{
    public string name = "";

    public Sprite icon = new("", Engine.Rendering.Color.White);

    /// <summary>Price of the next unlock by the number of products already unlocked (1 unlocked: the first entry).</summary>
    public int[] pricesScale = [];

    public ShopProductData[] products = [];
}
