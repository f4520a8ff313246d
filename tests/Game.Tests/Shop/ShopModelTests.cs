/*
 * Checks the shop's rules with no screen built: what unlocks at launch, what an unlock costs and
 * in which order products go, which taps select, and what is written to the profile. Most tests
 * build a ShopRig, raise its signals through the Tap methods, then read the shared cells, the
 * unlocked ids and the stored JSON. One test builds ShopPM directly so that it can pass a seeded
 * random, and one builds ShopEntity directly over a category cell that is already set. In the
 * catalogue strings "*" marks a default, "~" a placeholder, and the number after the colon is the
 * unlock priority.
 */
using Engine.App;
using Game.Tests.Framework;
using Ostrel.External;
using Pavrin.Shop;

namespace Game.Tests.Shop;

public class ShopModelTests
{
    /// <summary>
    /// Hats has two defaults and shoes one, so the two categories start at different places on
    /// their price scales. The placeholder "soon" is there to show that it is neither unlocked nor
    /// counted.
    /// </summary>
    private static ShopData TwoCategories() => ShopRig.Catalogue(
        ("hats", [10, 20, 30], ["cap:5", "*top:0", "beret:1", "*bowler:0", "~soon:0"]),
        ("shoes", [7], ["boot:1", "*sandal:0"]));

    [Fact]
    public void A_first_launch_unlocks_the_defaults_selects_the_first_of_each_category_and_writes_the_profile()
    {
        using var rig = new ShopRig(TwoCategories());

        // Defaults come in catalogue order, category by category; cap and beret have no star and
        // stay locked.
        Assert.Equal(new[] { "top", "bowler", "sandal" }, rig.UnlockedIds);
        Assert.Equal(new Dictionary<string, string> { ["hats"] = "top", ["shoes"] = "sandal" }, rig.Selected.Value);
        Assert.Equal("hats", rig.Category.Value);
        Assert.Equal(20, rig.Price("hats")); // two unlocked: the second entry
        // One unlocked product points at the first entry, the only one on this scale.
        Assert.Equal(7, rig.Price("shoes"));
        // The text is compared whole, so member names, their order and the order of ids are all
        // part of the check.
        Assert.Equal("{\"unlockedProductsID\":[\"top\",\"bowler\",\"sandal\"],\"selectedProducts\":{\"hats\":\"top\",\"shoes\":\"sandal\"}}", rig.StoredProfile);
    }

    /// <summary>
    /// Pairs a scale with the prices four unlocks in a row should cost. With n products unlocked
    /// the price is entry n, or the last one when the scale is shorter: for [5, 9] the counts 1, 2,
    /// 3, 4 give 5, 9, 9, 9.
    /// </summary>
    public static TheoryData<int[], int[]> PriceScales => new()
    {
        { [10, 20, 30], [10, 20, 30, 30] },
        { [7], [7, 7, 7, 7] },
        { [5, 9], [5, 9, 9, 9] },
    };

    [Theory]
    [MemberData(nameof(PriceScales))]
    public void Each_unlock_costs_the_next_entry_of_the_scale_and_the_last_entry_holds_after_it(int[] scale, int[] paid)
    {
        // Distinct priorities 1 to 4 fix the order b, c, d, e, and 1000 coins cover each scale, so
        // neither chance nor a refusal can disturb the prices.
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", scale, ["*a", "b:1", "c:2", "d:3", "e:4"])), coins: 1000);

        var spent = new List<int>();
        foreach (var _ in paid)
        {
            int before = rig.Coins.Value;
            rig.TapUnlock("hats");
            // The drop in the balance is the price really charged, whatever the price cell shows.
            spent.Add(before - rig.Coins.Value);
        }

        Assert.Equal(paid, spent);
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, rig.UnlockedIds);
    }

    [Theory]
    [InlineData(0, false)] // a balance equal to the price is enough
    [InlineData(1, true)] // one coin short
    public void An_unlock_needs_the_whole_price(int short_, bool refused)
    {
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", [50], ["*a", "b:1"])), coins: 50 - short_);

        rig.TapUnlock("hats");

        Assert.Equal(refused, !rig.UnlockedIds.Contains("b"));
        // A refusal leaves the 49 coins untouched, while a sale at exactly 50 empties the balance.
        Assert.Equal(refused ? 49 : 0, rig.Coins.Value);
        Assert.Equal(refused ? "a" : "b", rig.Selected.Value["hats"]);
    }

    [Fact]
    public void The_lowest_priority_goes_first_and_the_two_equal_ones_in_either_order_with_even_chances()
    {
        // oneX and oneY tie at priority 1, and "two" must wait until both are gone.
        var data = ShopRig.Catalogue(("hats", [1], ["*a", "two:2", "oneX:1", "oneY:1"]));
        var firsts = new Dictionary<string, int>();
        using var engine = new EngineFixture();
        for (int seed = 0; seed < 200; seed++)
        {
            // The list starts empty; the ShopPM puts the default "a" at index 0, so the products
            // sold start at index 1.
            var unlocked = new ReactiveList<string>();
            var coins = new ReactiveCell<int>(100);
            var tap = new ReactiveEvent<string?>();
            // A fresh shop for each seed, so every round starts with the same three locked
            // products and only the random differs.
            using var pm = new ShopPM(new ShopPM.Ctx(
                new ReactiveCell<bool>(true), coins, unlocked, new ReactiveCell<Dictionary<string, string>>(new Dictionary<string, string>()),
                new ReactiveCell<Dictionary<string, int>>(new Dictionary<string, int>()), new ReactiveCell<string?>(null), null,
                new ReactiveEvent<ShopProductData?>(), tap, new ReactiveEvent<string?>(), new ReactiveTrigger(), data), new SeededRandom(seed));

            // Three taps at 1 coin each sell everything that is locked, well within the 100 coins.
            tap.Notify("hats");
            tap.Notify("hats");
            tap.Notify("hats");

            Assert.Equal("two", unlocked[3]);
            // Sorted before comparing, because either order of the tied pair is right.
            Assert.Equal(new[] { "oneX", "oneY" }, unlocked.Skip(1).Take(2).Order());
            firsts[unlocked[1]] = firsts.GetValueOrDefault(unlocked[1]) + 1;
        }
        // An even chance gives about 100 of 200 with a standard deviation near 7, so 70 to 130
        // leaves about four deviations each way. The seeds are fixed, so the outcome doesn't vary
        // by chance between runs.
        Assert.InRange(firsts["oneX"], 70, 130);
        Assert.InRange(firsts["oneY"], 70, 130);
    }

    [Fact]
    public void Placeholders_are_never_sold_nor_counted_and_a_sold_out_category_takes_nothing()
    {
        // "early" has the lowest priority of all, so it would be sold before b if placeholders
        // took part.
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", [10, 20, 30], ["~early:0", "*a:5", "b:3", "~late:1"])), coins: 100);

        rig.TapUnlock("hats");
        // The first tap bought b, the last real product, so this one finds nothing to sell and
        // must not charge.
        rig.TapUnlock("hats");

        Assert.Equal(new[] { "a", "b" }, rig.UnlockedIds);
        Assert.Equal(90, rig.Coins.Value);
        Assert.Equal(20, rig.Price("hats")); // two real products unlocked; the placeholders do not count
        // A tap on a placeholder leaves the selection on b, which the unlock had chosen.
        rig.TapProduct("early");
        Assert.Equal("b", rig.Selected.Value["hats"]);
    }

    [Fact]
    public void A_category_without_a_default_product_has_no_price_sells_nothing_and_selects_nothing()
    {
        // Both gloves products are locked, so the category has no unlocked product from which to
        // take a price.
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", [10], ["*a"]), ("gloves", [5], ["mitt:1", "glove:2"])), coins: 100);

        rig.TapUnlock("gloves");
        // This name isn't in the catalogue at all; the tap has to pass without an exception or a
        // charge.
        rig.TapUnlock("scarves");

        // The key is missing altogether, not present with a price of zero.
        Assert.False(rig.Entity.CategoryCurrentPrices.Value.ContainsKey("gloves"));
        Assert.Equal(new[] { "a" }, rig.UnlockedIds);
        Assert.False(rig.Selected.Value.ContainsKey("gloves"));
        Assert.Equal(100, rig.Coins.Value);
    }

    [Fact]
    public void An_unlock_adds_the_id_then_selects_it_then_reports_it_then_takes_the_old_price_then_sets_the_new_one()
    {
        using var rig = new ShopRig(ShopRig.Catalogue(("hats", [10, 25], ["*a", "b:1"])), coins: 40);
        var seen = new List<string>();
        rig.Entity.UnlockedProducts.SubscribeAdd(id => seen.Add("unlocked " + id));
        // The balance is read inside the callback, which shows whether the price had been taken
        // when the selection changed.
        rig.Selected.Subscribe(m => seen.Add("selected " + m["hats"] + " at " + rig.Coins.Value));
        rig.Unlocked.SubscribeWithSkip(p => seen.Add("reported " + p.Key + "/" + p.Value));
        rig.Coins.Subscribe(c => seen.Add("coins " + c));
        rig.Entity.CategoryCurrentPrices.Subscribe(p => seen.Add("price " + p["hats"]));
        // Drops whatever subscribing itself recorded, so the list holds only what the tap causes.
        seen.Clear();

        rig.TapUnlock("hats");

        // The charge is the price from before the unlock, 40 - 10 = 30; with two products unlocked
        // the price then moves to 25.
        Assert.Equal(new[] { "unlocked b", "selected b at 40", "reported hats/b", "coins 30", "price 25" }, seen);
        // The profile was written at the unlock and again at the selection, the second time with both.
        Assert.Equal("{\"unlockedProductsID\":[\"a\",\"b\"],\"selectedProducts\":{\"hats\":\"b\"}}", rig.StoredProfile);
    }

    [Fact]
    public void Taps_on_products_select_only_unlocked_ones_and_a_tap_on_the_chosen_one_notifies_again()
    {
        using var rig = new ShopRig(TwoCategories());
        var maps = new List<Dictionary<string, string>>();
        rig.Selected.Subscribe(maps.Add);
        maps.Clear();

        rig.TapProduct("cap"); // locked
        Assert.Empty(maps);
        Assert.Equal("top", rig.Selected.Value["hats"]);

        rig.TapProduct("bowler");
        rig.TapProduct("bowler");
        Assert.Equal(2, maps.Count);
        // Each tap publishes a new dictionary, so a map kept from an earlier notification isn't
        // changed by a later one.
        Assert.NotSame(maps[0], maps[1]);
        Assert.All(maps, m => Assert.Equal(new Dictionary<string, string> { ["hats"] = "bowler", ["shoes"] = "sandal" }, m));
        Assert.Contains("\"hats\":\"bowler\"", rig.StoredProfile);
    }

    [Fact]
    public void Tabs_choose_the_category_and_the_close_button_closes_the_shop()
    {
        using var rig = new ShopRig(TwoCategories());
        // The flag starts false, so it must be raised first for the check after the close to mean
        // anything.
        rig.IsShown.Value = true;

        rig.TapTab("shoes");
        Assert.Equal("shoes", rig.Category.Value);
        rig.TapClose();
        Assert.False(rig.IsShown.Value);
    }

    [Fact]
    public void The_category_the_shop_is_opened_on_is_kept()
    {
        var rigData = TwoCategories();
        using var engine = new EngineFixture();
        // With null in this cell the shop picks the first category, hats; a value already there
        // has to survive construction.
        var category = new ReactiveCell<string?>("shoes");
        using var shop = new ShopEntity(new ShopEntity.Ctx(
            new ReactiveCell<bool>(false), category, null, null, new ReactiveTrigger(), new ReactiveCell<int>(0), null, null, rigData));
        Assert.Equal("shoes", category.Value);
    }
}
