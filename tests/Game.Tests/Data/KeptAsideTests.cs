/*
 * Starts the game on a store holding records it cannot fully use, and checks that the old text
 * survives in the store or in a copy of the file. Each test puts content into its own folder, by a
 * seed callback or by writing settings.json, and then starts a GameRun there. It checks the log
 * and the kept text, in some cases asks for a save, and looks again after the run is disposed. The
 * last test covers the opposite case: counters at their limit are valid and must not be set aside
 * as damaged.
 */
using Game.Tests.App;
using Game.Tests.UI;
using Ostrel.Data;

namespace Game.Tests.Data;

/// <summary>Whatever the store holds that the game cannot go on from is kept, never written over.</summary>
public sealed class KeptAsideTests : IDisposable
{
    private const int Max = SavedLimits.Max;

    /// <summary>
    /// The test framework creates a new instance for each test case, so every case gets a folder
    /// and a store of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rescue-run-game-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder has to exist before a test writes settings.json into it or starts a run there.
    /// </summary>
    public KeptAsideTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be removed, for instance because a file in it is still open, is
        // left behind and does not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string StoreFile => Path.Combine(_dir, "settings.json");

    private string[] Copies() => Directory.GetFiles(_dir, "settings.json.damaged-*");

    /// <summary>
    /// Each pair is a key and a text its reader must refuse: a negative level, an object without
    /// its closing brace, a count below zero, a count far too high, and an array where an object
    /// belongs.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "saved", "{\"level\":-3}" },
        { "ShopProfile", "{\"unlockedProductsID\":7" },
        { "RateUsProfile", "{\"amountOfShows\":-1}" },
        { "RateUsProfile", "{\"amountOfShows\":2000000000}" },
        { "GDRPProfile", "[]" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_second_damaged_record_goes_beside_the_first_instead_of_over_it(string key, string damaged)
    {
        const string older = "{\"level\":15,\"levelCounter\":20,\"coins\":90000,\"skin\":0,\"weapon\":0}";
        // The names ".damaged" and ".damaged.2" are already taken, so the new text has to go to
        // ".damaged.3".
        using var run = new GameRun(dataDir: _dir, seed: s =>
        {
            s.SetString(key + ".damaged", older);
            s.SetString(key + ".damaged.2", "the one before");
            s.SetString(key, damaged);
        }).Start();

        Assert.Equal(older, run.Store.GetString(key + ".damaged"));
        Assert.Equal("the one before", run.Store.GetString(key + ".damaged.2"));
        Assert.Equal(damaged, run.Store.GetString(key + ".damaged.3"));
        Assert.Single(run.Runtime.Log.Recent, l => l.Contains($"kept it under \"{key}.damaged.3\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("saved", "{\"level\":7,\"levelCounter\":9,\"coins\":500,\"skin\":0,\"weapon\":0,\"gems\":12}", "\"gems\" is a member the game does not read")]
    [InlineData("saved", "{\"level\":7,\"levelCounter\":9,\"coins\":500,\"skin\":0,\"weapon\":0,\"coins\":5}", "\"coins\" is written more than once (the last was read)")]
    [InlineData("RateUsProfile", "{\"amountOfShows\":2,\"ratingWasSet\":false,\"stars\":5}", "\"stars\" is a member the game does not read")]
    public void Members_the_game_does_not_read_are_kept_in_a_copy_of_the_file_before_the_next_save(string key, string record, string said)
    {
        // The store keeps a record as a string inside its own JSON, so the record is serialised
        // once more to escape its quotes. The file is written directly because the copy is later
        // compared with this exact text.
        var text = "{\"" + key + "\":" + System.Text.Json.JsonSerializer.Serialize(record) + "}";
        File.WriteAllText(StoreFile, text);

        using (var run = new GameRun(dataDir: _dir).Start())
        {
            var line = Assert.Single(run.Runtime.Log.Recent, l => l.Contains(said, StringComparison.Ordinal));
            var copy = Assert.Single(Copies());
            Assert.Contains(Path.GetFileName(copy), line);
            Assert.Equal(text, File.ReadAllText(copy));
            if (key == "saved") Assert.Equal(7, run.Root._levelIndex.Value); // the record itself is played from
            // Asks for a save, which writes the store again; the copy made at the start must come
            // through it unchanged.
            run.Root.saveGame.Notify(true);
        }
        // Checked after the run is disposed, so whatever is written on the way out is covered too.
        // There must still be just one copy.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Copies())));
    }

    [Fact]
    public void A_number_where_the_record_belongs_is_said_and_kept_before_a_new_record_is_written()
    {
        const string text = "{\"saved\":12,\"firstStart\":\"yes\"}";
        File.WriteAllText(StoreFile, text);

        using (var run = new GameRun(dataDir: _dir).Start())
        {
            // The number cannot be read as a record, so play starts from level index 0.
            Assert.Equal(0, run.Root._levelIndex.Value);
            Assert.Single(run.Runtime.Log.Recent, l => l.Contains("\"saved\" holds a number where text is read", StringComparison.Ordinal));
            Assert.Single(run.Runtime.Log.Recent, l => l.Contains("\"firstStart\" holds text where a number is read", StringComparison.Ordinal));
            run.Root.saveGame.Notify(true);
        }
        // Two keys hold the wrong kind of value, yet a single copy of the whole file keeps both.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Copies())));
    }

    [Fact]
    public void Counters_at_their_limit_stay_there_through_a_tripled_win_and_the_next_start()
    {
        // The coins start 10 below the limit, which leaves the reward room to go past it; level
        // and counter are at the limit already.
        var record = $"{{\"level\":{Max},\"levelCounter\":{Max},\"coins\":{Max - 10},\"skin\":0,\"weapon\":0}}";
        using (var run = new GameRun(dataDir: _dir, seed: s => s.SetString("saved", record)).Start())
        {
            Assert.Equal((Max, Max, Max - 10), (run.Root._levelIndex.Value, run.Root.levelCounter.Value, run.Root.shopCurrencyAmount.Value));
            var hud = new Hud(run);
            run.Root.rewardedVideoReady.Value = true;
            // The level starts with two enemies and a bonus of 50. The loop below counts them down
            // to 0, assigning a new object each time, before the state moves to the boat and then
            // the finish.
            run.Root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = 2, levelBonus = 50 };
            hud.TapScreen();
            for (int left = 1; left >= 0; left--) run.Root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = left, levelBonus = 50 };
            run.Root._gameState.Value = GameState.OnBOAT;
            run.Root._gameState.Value = GameState.FINISH;
            run.Host.Step();
            run.Root.rewardedVideoShown.Notify(); // the triple reward: 150 coins, 140 past the limit
            run.Host.Step();
            hud.Press(hud.Win.Next2!);

            Assert.Equal(Max, run.Root.shopCurrencyAmount.Value);
            Assert.Equal(Max, run.Root._levelIndex.Value);
            Assert.Single(run.Runtime.Log.Recent, l => l.Contains($"held at {Max}", StringComparison.Ordinal));
        }

        // A second start on the same folder, after the first run is disposed, reads back what was
        // saved. Values exactly at the limit must be accepted: nothing logged as damaged and no
        // copy made.
        using var again = new GameRun(dataDir: _dir).Start();
        Assert.Equal((Max, Max, Max), (again.Root._levelIndex.Value, again.Root.levelCounter.Value, again.Root.shopCurrencyAmount.Value));
        Assert.DoesNotContain(again.Runtime.Log.Recent, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Empty(Copies());
    }
}
