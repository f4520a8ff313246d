/*
 * Checks how the shop reads its stored profile at launch and writes it back. Each test puts JSON
 * in the store through ShopRig, or earns it by taps and relaunches, then compares the unlocked
 * ids, the selection and the stored text. What is stored is taken first, then missing defaults are
 * added and choices that don't hold are replaced, and the result is saved. Text that can't be read
 * is moved to a key of its own and the defaults are used.
 */
using Pavrin.Shop;

namespace Game.Tests.Shop;

public class ShopProfileTests
{
    private static ShopData Hats() => ShopRig.Catalogue(("hats", [10, 20], ["*a", "b:1", "c:2"]), ("shoes", [5], ["*boot", "clog:1"]));

    [Fact]
    public void A_stored_profile_is_restored_in_its_order_and_written_back_byte_for_byte()
    {
        // Ids and categories are deliberately out of catalogue order, so sorting them on load or
        // save would change the text.
        const string stored = "{\"unlockedProductsID\":[\"c\",\"a\",\"boot\"],\"selectedProducts\":{\"shoes\":\"boot\",\"hats\":\"c\"}}";
        using var rig = new ShopRig(Hats(), storedProfile: stored);

        Assert.Equal(new[] { "c", "a", "boot" }, rig.UnlockedIds);
        Assert.Equal("c", rig.Selected.Value["hats"]);
        // Only c and a count for hats, giving the second entry; boot belongs to shoes.
        Assert.Equal(20, rig.Price("hats"));
        Assert.Equal(stored, rig.StoredProfile);
        Assert.Empty(rig.Engine.NewLogLines());
    }

    [Fact]
    public void Choices_survive_a_relaunch_and_defaults_added_to_the_catalogue_later_are_unlocked_then()
    {
        using var rig = new ShopRig(Hats(), coins: 100);
        rig.TapUnlock("shoes");
        // The default was selected already; clog became the shoes choice through its unlock.
        rig.TapProduct("a");
        Assert.Equal("{\"unlockedProductsID\":[\"a\",\"boot\",\"clog\"],\"selectedProducts\":{\"hats\":\"a\",\"shoes\":\"clog\"}}", rig.StoredProfile);

        // Adds a default to an existing category and a whole new category, the two ways a default
        // can arrive later.
        var later = ShopRig.Catalogue(("hats", [10, 20], ["*a", "b:1", "c:2", "*d"]), ("shoes", [5], ["*boot", "clog:1"]), ("gloves", [3], ["*mitt"]));
        // The relaunch empties the selection cell first, so what is read below can only come from
        // the store and the new catalogue.
        rig.Relaunch(later);

        // New defaults go after the stored ids, which keep their places.
        Assert.Equal(new[] { "a", "boot", "clog", "d", "mitt" }, rig.UnlockedIds);
        // d is unlocked without displacing the stored choice a; gloves had no choice, so it takes
        // its default.
        Assert.Equal(new Dictionary<string, string> { ["hats"] = "a", ["shoes"] = "clog", ["gloves"] = "mitt" }, rig.Selected.Value);
        Assert.Equal("{\"unlockedProductsID\":[\"a\",\"boot\",\"clog\",\"d\",\"mitt\"],\"selectedProducts\":{\"hats\":\"a\",\"shoes\":\"clog\",\"gloves\":\"mitt\"}}", rig.StoredProfile);
    }

    /// <summary>
    /// Covers text cut short, text that isn't JSON, valid JSON of the wrong root type, and members
    /// of the wrong type; all end the same way.
    /// </summary>
    [Theory]
    [InlineData("{\"unlockedProductsID\":[\"a\"")]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[\"a\"]")]
    [InlineData("{\"unlockedProductsID\":\"a\"}")]
    [InlineData("{\"selectedProducts\":{\"hats\":3}}")]
    public void A_profile_that_cannot_be_read_is_kept_aside_logged_once_and_the_shop_starts_from_the_defaults(string damaged)
    {
        using var rig = new ShopRig(Hats(), storedProfile: damaged);

        Assert.Equal(new[] { "a", "boot" }, rig.UnlockedIds);
        Assert.Equal(new Dictionary<string, string> { ["hats"] = "a", ["shoes"] = "boot" }, rig.Selected.Value);
        Assert.Equal(damaged, rig.Store.GetString(ShopProfilePM.DamagedKey));
        // Exactly one log line may name the key; other lines would not fail this.
        Assert.Single(rig.Engine.NewLogLines(), l => l.Contains(ShopProfilePM.DamagedKey));
        // The profile key is overwritten with the defaults, so the damaged text remains only under
        // the other key.
        Assert.Equal("{\"unlockedProductsID\":[\"a\",\"boot\"],\"selectedProducts\":{\"hats\":\"a\",\"shoes\":\"boot\"}}", rig.StoredProfile);
    }

    [Theory]
    [InlineData("{\"unlockedProductsID\":[\"b\"],\"extra\":1}")]
    [InlineData("{\"unlockedProductsID\":[\"b\",null,\"b\"],\"selectedProducts\":null}")]
    public void Missing_or_empty_members_of_a_stored_profile_read_as_empty(string stored)
    {
        using var rig = new ShopRig(Hats(), storedProfile: stored);

        // The null and the second b are dropped, and the missing defaults follow the stored b.
        Assert.Equal(new[] { "b", "a", "boot" }, rig.UnlockedIds);
        // Owning b isn't enough to select it: with no stored choice the default wins.
        Assert.Equal(new Dictionary<string, string> { ["hats"] = "a", ["shoes"] = "boot" }, rig.Selected.Value);
        Assert.False(rig.Store.HasKey(ShopProfilePM.DamagedKey));
    }

    [Theory]
    [InlineData("ghost")] // not in the catalogue (any more)
    [InlineData("c")] // in the catalogue, never unlocked
    [InlineData("boot")] // another category's product
    public void A_stored_choice_of_a_product_not_owned_in_its_category_falls_back_to_the_default(string chosen)
    {
        // "ghost" is listed as unlocked, so that case turns on the catalogue alone, while c is
        // absent from the list and boot is owned but in shoes.
        using var rig = new ShopRig(Hats(), storedProfile: "{\"unlockedProductsID\":[\"a\",\"b\",\"boot\",\"ghost\"],\"selectedProducts\":{\"hats\":\"" + chosen + "\",\"shoes\":\"boot\"}}");

        Assert.Equal("a", rig.Selected.Value["hats"]);
        // The fallback works per category, so the valid shoes choice stays.
        Assert.Equal("boot", rig.Selected.Value["shoes"]);
        Assert.Contains("\"selectedProducts\":{\"hats\":\"a\",\"shoes\":\"boot\"}", rig.StoredProfile);
    }
}
