/*
 * Checks the game's own shop catalogue: prices must fit what a win pays, and each real product
 * must be obtainable. The data is loaded once and shared by both tests, which leave out products
 * marked fakeButton.
 */
using Engine.Resources;
using Game.Tests.Content;
using Ostrel.Content;
using Pavrin.Shop;

namespace Game.Tests.Shop;

public class ShopCatalogueTests
{
    /// <summary>What one won level pays at most without the video.</summary>
    private const int WinPay = 300;

    private static readonly ShopData Shop = new ResourceStore(ContentHost.GameAssets).Load<ShopData>(TemplateCatalogue.ShopPath);

    [Fact]
    public void First_unlocks_cost_a_couple_of_wins_and_buying_a_whole_category_takes_many()
    {
        foreach (var category in Shop.categories)
        {
            int real = category.products.Count(p => !p.fakeButton);
            int defaults = category.products.Count(p => p.unlockedByDefault);
            // k is the number already unlocked before a purchase. With five real products and one
            // default it runs 1, 2, 3, 4: one price for each product left to buy.
            var prices = Enumerable.Range(defaults, real - defaults).Select(k => ShopPM.PriceFor(category.pricesScale, k)).ToArray();
            // With a win paying 300, the first price must lie between 150 and 600.
            Assert.InRange(prices[0], WinPay / 2, 2 * WinPay);
            Assert.True(prices.Sum() >= 10 * WinPay, $"{category.name}: everything for {prices.Sum()} coins is no goal");
            // Prices may stay level but not fall.
            Assert.Equal(prices.Order(), prices);
        }
    }

    [Fact]
    public void Every_real_product_of_the_catalogue_can_be_bought_one_after_the_other()
    {
        using var rig = new ShopRig(Shop, coins: 1_000_000);
        foreach (var category in Shop.categories)
        {
            var real = category.products.Where(p => !p.fakeButton).Select(p => p.id).ToHashSet();
            // One tap more than there are products, so the surplus taps must unlock nothing.
            for (int i = 0; i < real.Count + 1; i++) rig.TapUnlock(category.name);
            Assert.Subset(rig.UnlockedIds.ToHashSet(), real);
            Assert.DoesNotContain(rig.UnlockedIds, id => category.products.Any(p => p.fakeButton && p.id == id));
        }
        // The total also rules out an id unlocked twice.
        Assert.Equal(Shop.categories.Sum(c => c.products.Count(p => !p.fakeButton)), rig.UnlockedIds.Count);
    }
}
