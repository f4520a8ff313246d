/*
 * Pins the text in which player data is stored and the moments at which it is written. Apart from
 * the plain serialisation check, the tests start a GameRun, mostly over a seeded "saved" record,
 * and then drive the game through members of Root such as saveGame, selectedProducts and isShown.
 * Results are read back from the stored text, from Root, or from the log and analytics lines. The
 * seed is passed to the constructor because the record has taken effect by the time Start returns.
 */
using System.Text.Json;
using Game.Tests.App;
using Ostrel.Content;
using Ostrel.Data;

namespace Game.Tests.Data;

public class PlayerDataTests
{
    [Fact]
    public void The_stored_form_is_compact_json_in_member_order_with_enums_as_numbers()
    {
        // The enum numbers are part of the stored form: lee is written as 3 and fire as 1, so
        // renumbering a member would change what existing records mean.
        var data = new PlayerData { level = 12, levelCounter = 15, coins = 640, skin = Skin.lee, weapon = Weapon.fire };
        Assert.Equal("{\"level\":12,\"levelCounter\":15,\"coins\":640,\"skin\":3,\"weapon\":1}", DataModelsPM.Serialize(data));
    }

    [Fact]
    public void Missing_members_read_as_zero_and_unknown_ones_are_ignored()
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"coins\":5,\"hat\":\"red\"}")).Start();
        Assert.Equal(5, run.Root.shopCurrencyAmount.Value);
        Assert.Equal(0, run.Root._levelIndex.Value);
        Assert.Equal(Skin.simple, run.Root.playerUpdate.Value.updatedSkin);
    }

    /// <summary>
    /// Four kinds of damage: text cut off in the middle, text that is no JSON, valid JSON that
    /// holds no object, and a member of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":3,")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("{\"level\":\"three\"}")]
    public void A_damaged_record_is_kept_aside_and_a_new_one_started(string damaged)
    {
        using var run = new GameRun(seed: s => s.SetString("saved", damaged)).Start();

        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.Equal(0, run.Root._levelIndex.Value);
        // The copy must equal the damaged text character for character, so nothing of the player's
        // record is lost.
        Assert.Equal(damaged, run.Store.GetString(DataModelsPM.DamagedKey));
        Assert.Single(run.Runtime.Log.Recent, l => l.Contains("damaged") && l.Contains(DataModelsPM.DamagedKey));

        run.Root.saveGame.Notify(true); // the next save replaces the damaged text with a sound record
        Assert.Equal("{\"level\":0,\"levelCounter\":1,\"coins\":0,\"skin\":0,\"weapon\":0}", run.Store.GetString("saved")); // one level start: this launch's
    }

    [Theory]
    [InlineData(true, 3)] // pause or resume during play: the current level
    [InlineData(false, 4)] // leaving the win screen: the next level
    public void A_save_stores_the_current_or_the_next_level(bool now, int savedLevel)
    {
        // The record holds level 3 and 7 starts. Notify(true) must store level 3 and Notify(false)
        // level 4, while the counter becomes 8 in both cases because launching starts a level
        // once.
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":3,\"levelCounter\":7,\"coins\":90,\"skin\":2,\"weapon\":1}")).Start();
        run.Root.shopCurrencyAmount.Value = 120; // coin changes alone are not saved...
        Assert.Contains("\"coins\":90", run.Store.GetString("saved"));

        run.Root.saveGame.Notify(now); // ...until the next save

        var saved = JsonDocument.Parse(run.Store.GetString("saved")).RootElement;
        Assert.Equal(savedLevel, saved.GetProperty("level").GetInt32());
        Assert.Equal(120, saved.GetProperty("coins").GetInt32());
        Assert.Equal(8, saved.GetProperty("levelCounter").GetInt32()); // the saved starts and this launch's
        Assert.Contains("saved", run.Runtime.Log.Recent);
    }

    [Fact]
    public void The_first_opening_of_the_shop_equips_the_chosen_products_and_every_change_after_it()
    {
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":2,\"coins\":50,\"skin\":4,\"weapon\":3}")).Start();
        var root = run.Root;
        // The stored skin 4 is deadpool, and it stays equipped although bond is already chosen,
        // because the choice is first applied when the shop is shown.
        root.selectedProducts.Value = new Dictionary<string, string> { ["skin"] = "bond" };
        Assert.Equal(Skin.deadpool, root.playerUpdate.Value.updatedSkin); // not followed before the shop opens

        root.isShown.Value = true; // no "weapon" entry: the gun
        Assert.Equal(Skin.bond, root.playerUpdate.Value.updatedSkin);
        Assert.Equal(Weapon.gun, root.playerUpdate.Value.updatedWeapon!.weapon);
        // Opening the shop also saves at once, without saveGame: bond is 2, and the stored weapon
        // 3 has given way to the gun, 0. The record had no levelCounter, so it counts from 0 to 1
        // for this launch.
        Assert.Equal("{\"level\":2,\"levelCounter\":1,\"coins\":50,\"skin\":2,\"weapon\":0}", run.Store.GetString("saved"));

        // Closing the shop does not end the following: the next choice is equipped and saved while
        // the shop is hidden.
        root.isShown.Value = false;
        root.selectedProducts.Value = new Dictionary<string, string> { ["skin"] = "rambo", ["weapon"] = "shotgun2" };
        Assert.Equal(Skin.rambo, root.playerUpdate.Value.updatedSkin);
        Assert.Equal(Weapon.shotgun2, root.playerUpdate.Value.updatedWeapon!.weapon);
        Assert.Contains("\"skin\":10,\"weapon\":4", run.Store.GetString("saved"));
    }

    [Fact]
    public void Unlocks_and_ratings_are_reported_without_a_flush_of_their_own()
    {
        using var run = new GameRun().Start();
        run.Root.onItemUnlocked.Notify(new KeyValuePair<string, string>("weapon", "fire2"));
        run.Root.onRatingSet.Notify(4);
        run.Root.onRateUsCancel.Notify();
        // The events have been raised but are not yet among the written lines; they appear once
        // Quit has run.
        Assert.DoesNotContain(run.AnalyticsLines(), l => l.GetProperty("event").GetString() is "skin_unlock" or "rate_us");

        run.Quit();

        var lines = run.AnalyticsLines().Select(l => l.GetRawText()).ToArray();
        Assert.Contains("{\"service\":\"reporter\",\"event\":\"skin_unlock\",\"params\":{\"skin_type\":\"weapon\",\"skin_name\":\"fire2\",\"skin_rarity\":\"standart\",\"unlock_type\":\"random\"}}", lines);
        Assert.Contains("{\"service\":\"reporter\",\"event\":\"rate_us\",\"params\":{\"show_reason\":\"new_version\",\"rate_result\":4}}", lines);
        // Cancelling is reported as a rating of 0, beside the 4 that was set.
        Assert.Contains("{\"service\":\"reporter\",\"event\":\"rate_us\",\"params\":{\"show_reason\":\"new_version\",\"rate_result\":0}}", lines);
        // Looks for a log line that is exactly "4", not one that merely contains it.
        Assert.Contains("4", run.Runtime.Log.Recent);
    }
}
