/*
 * Checks how the game starts on a settings store with a broken player record, and how it turns
 * down negative level indexes and unknown product names. The recovery tests seed a saved text into
 * a GameRun or write settings.json before the start, then read the Root cells, the store and the
 * recent log lines. Where a test launches twice or prepares the file by hand, it passes its own
 * data folder, so that it controls when the folder is reused and deleted.
 */
using Engine.App;
using Game.Tests.App;
using Ostrel.Data;

namespace Game.Tests.Data;

public class SavedRecordRecoveryTests
{
    /// <summary>
    /// One bad field rejects the whole record: the second case carries a sound coins value of 10,
    /// yet the balance must come out as 0. The last two cases still fit in an int, so only the
    /// limit of 1000000000 stops them.
    /// </summary>
    [Theory]
    [InlineData("{\"level\":-1}", "level -1 is negative")]
    [InlineData("{\"level\":-5,\"levelCounter\":2,\"coins\":10,\"skin\":1,\"weapon\":1}", "level -5 is negative")]
    [InlineData("{\"level\":2,\"levelCounter\":-3}", "levelCounter -3 is negative")]
    [InlineData("{\"level\":2,\"coins\":-40}", "coins -40 is negative")]
    [InlineData("{\"level\":2,\"skin\":42}", "skin 42 is not a skin")]
    [InlineData("{\"level\":2,\"weapon\":-1}", "weapon -1 is not a weapon of the catalogue")]
    [InlineData("{\"level\":2147483647}", "level 2147483647 is beyond the limit of 1000000000")]
    [InlineData("{\"level\":2,\"coins\":2147483000}", "coins 2147483000 is beyond the limit of 1000000000")]
    public void A_record_with_impossible_values_is_kept_aside_and_the_game_starts_afresh_on_the_first_level(string record, string why)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-game-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block disposes the first run before the second one opens the same folder.
            using (var run = new GameRun(dataDir: dir, seed: s => s.SetString("saved", record)).Start())
            {
                Assert.Equal(GameState.START, run.Root._gameState.Value);
                Assert.Equal(0, run.Root._levelIndex.Value);
                Assert.Equal(0, run.Root.shopCurrencyAmount.Value);
                Assert.Equal(Skin.simple, run.Root.playerUpdate.Value.updatedSkin);
                Assert.NotNull(run.Runtime.Scenes.GetSceneByName("level01"));
                // One copy only: the damaged text moved to its own key, and one line says so.
                Assert.Equal(record, run.Store.GetString(DataModelsPM.DamagedKey));
                // With this key gone, the next launch finds no damaged text under it and so has
                // nothing to report again.
                Assert.False(run.Store.HasKey(DataModelsPM.SavedKey));
                Assert.Equal($"error: saved player record is damaged ({why}); kept it under \"saved.damaged\" and started a new one", Assert.Single(run.Runtime.Log.Recent, l => l.Contains("damaged")));
                Assert.DoesNotContain(run.Runtime.Log.Recent, l => l.StartsWith("exception", StringComparison.Ordinal));
            }

            // No seed is given here, so the store holds just what the first run left in the
            // folder.
            using var again = new GameRun(dataDir: dir).Start(); // the next launch plays on, the damaged record still kept
            Assert.Equal(GameState.START, again.Root._gameState.Value);
            Assert.Equal(record, again.Store.GetString(DataModelsPM.DamagedKey));
            Assert.DoesNotContain(again.Runtime.Log.Recent, l => l.Contains("damaged"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_negative_level_index_is_refused_where_the_level_is_looked_up()
    {
        using var run = new GameRun().Start();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => run.Root.Content.GetLevelContainer(-1));
        Assert.Contains("never negative", error.Message);
        // The cast reaches CalcLevel directly, which shows that it refuses a negative index by
        // itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => ((Ostrel.Content.ContentLoader)run.Root.Content).CalcLevel(-20));
    }

    /// <summary>
    /// Enum.TryParse would accept "3" and "4" as numbers and trim " fire ", so these cases fail if
    /// names are ever matched that way. A name that does not match falls back to Skin.simple or
    /// Weapon.gun on its own: "bond" with "4" still equips the bond skin.
    /// </summary>
    [Theory]
    [InlineData("3", "fire2", Skin.simple, Weapon.fire2)]
    [InlineData("Bond", " fire ", Skin.simple, Weapon.gun)]
    [InlineData("bond ", "FIRE", Skin.simple, Weapon.gun)]
    [InlineData("bond", "4", Skin.bond, Weapon.gun)]
    public void Chosen_products_are_matched_by_their_exact_names_only(string skin, string weapon, Skin equipped, Weapon armed)
    {
        using var run = new GameRun().Start();
        // The choice must be in place before isShown turns true; the asserts follow without a
        // frame being stepped.
        run.Root.selectedProducts.Value = new Dictionary<string, string> { ["skin"] = skin, ["weapon"] = weapon };
        run.Root.isShown.Value = true;

        Assert.Equal(equipped, run.Root.playerUpdate.Value.updatedSkin);
        Assert.Equal(armed, run.Root.playerUpdate.Value.updatedWeapon!.weapon);
        // The record stores the enum numbers, so renumbering Skin or Weapon would change what
        // existing saves mean.
        Assert.Contains($"\"skin\":{(int)equipped},\"weapon\":{(int)armed}", run.Store.GetString("saved"));
    }

    [Fact]
    public void A_wrong_typed_key_beside_a_good_record_costs_only_that_key()
    {
        const string good = "{\"level\":3,\"levelCounter\":7,\"coins\":90,\"skin\":2,\"weapon\":1}";
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "settings.json");
        // Serialize quotes and escapes the record, because the store keeps it as a string and not
        // as nested JSON. Of the other keys, only firstStart holds an int; an object and a
        // fraction are not storable types.
        var text = "{\"saved\":" + System.Text.Json.JsonSerializer.Serialize(good) + ",\"ShopProfile\":{\"skin\":[\"bond\"]},\"firstStart\":1,\"half\":0.5}";
        File.WriteAllText(file, text);

        using var run = new GameRun(dataDir: dir).Start();

        Assert.Equal(3, run.Root._levelIndex.Value);
        Assert.Equal(90, run.Root.shopCurrencyAmount.Value);
        Assert.Equal(Skin.bond, run.Root.playerUpdate.Value.updatedSkin);
        Assert.Equal(good, run.Store.GetString("saved"));
        Assert.Equal(1, run.Store.GetInt("firstStart"));
        Assert.False(run.Store.HasKey("half"));
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(run.Runtime.Log.Recent, l => l.Contains("\"ShopProfile\", \"half\" hold neither an int nor a string and were dropped", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        // The using disposes the run only after the last statement, so Quit has to end it before
        // the folder is deleted.
        run.Quit();
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_huge_damaged_record_is_logged_shortened_and_kept_once()
    {
        // The text is 5,000,010 characters long, and its number is far too large for an int.
        var huge = "{\"level\":" + new string('9', 5_000_000) + "}";
        using var run = new GameRun(seed: s => s.SetString("saved", huge)).Start();

        Assert.Equal(huge, run.Store.GetString(DataModelsPM.DamagedKey));
        var log = new FileInfo(Path.Combine(run.DataDir, "log.txt"));
        Assert.True(log.Length < 20_000, $"the log holds {log.Length} bytes");
        Assert.All(run.Runtime.Log.Recent, l => Assert.True(l.Length <= DebugLog.MaxLineLength + 40, $"a line of {l.Length} characters"));
        var store = new FileInfo(Path.Combine(run.DataDir, "settings.json"));
        // A second copy of the text would bring the file to about ten million bytes, so the upper
        // bound proves that one is kept.
        Assert.InRange(store.Length, huge.Length, huge.Length + 1_000);
    }
}
