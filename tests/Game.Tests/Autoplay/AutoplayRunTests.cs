using System.Numerics;
using System.Text.Json;
using Engine.Hosting;
using Engine.Physics;
using Game.Tests.App;
using Ostrel.App;
using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

public sealed class AutoplayRunTests
{
    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.ToString() : "";

    private static int BonusOfLevel(int number)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "assets", "Levels", $"level{number:00}.json");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return JsonDocument.Parse(File.ReadAllText(path), options).RootElement.GetProperty("bonusCoins").GetInt32();
    }

    [Fact]
    public void The_built_in_player_wins_the_first_three_levels_through_the_interface_and_the_run_ends_itself()
    {
        using var run = new GameRun(options: new GameLaunchOptions { Autoplay = true, MaxLevels = 3 });
        run.Start();
        var player = run.Runtime.Scenes.GetSceneByName("Main")!.RootObjects
            .Select(o => o.GetComponent<AutoPlayer>()).Single(p => p != null)!;
        long frames = run.Host.Run(new RunOptions { MaxFrames = 30_000 });

        Assert.True(frames < 30_000, "the run did not end through its level limit");
        var saved = JsonDocument.Parse(run.Store.GetString("saved")!).RootElement;
        Assert.Equal(3, saved.GetProperty("level").GetInt32());
        var levels = run.AnalyticsLines().Where(e => Str(e, "event") is "level_start" or "level_finish").ToArray();
        var starts = levels.Where(e => Str(e, "event") == "level_start").ToArray();
        var wins = levels.Where(e => Str(e, "event") == "level_finish" && Str(e.GetProperty("params"), "result") == "win").ToArray();
        Assert.Equal(["1", "2", "3"], starts.Select(e => Str(e.GetProperty("params"), "level_number")));
        Assert.Equal(["1", "2", "3"], wins.Select(e => Str(e.GetProperty("params"), "level_number")));
        Assert.DoesNotContain(levels, e => Str(e, "event") == "level_finish" && Str(e.GetProperty("params"), "result") == "lose");

        // A win pays the level's bonus in proportion to the enemies killed (the report's progress, cut to whole
        // percent), three times over where the player took the video offer and watched it to its reward.
        var tripled = run.AnalyticsLines()
            .Where(e => Str(e, "event") == "video_ads_watch" && Str(e.GetProperty("params"), "placement") == "x3" && Str(e.GetProperty("params"), "result") == "watched")
            .Select(e => e.GetProperty("params").GetProperty("level_number").GetInt32())
            .ToHashSet();
        Assert.NotEmpty(tripled);
        int least = 0, most = 0;
        for (int i = 0; i < 3; i++)
        {
            var p = wins[i].GetProperty("params");
            Assert.True(p.GetProperty("time").GetInt32() >= 1);
            Assert.Equal(0, p.GetProperty("continue").GetInt32());
            int progress = p.GetProperty("progress").GetInt32();
            int bonus = BonusOfLevel(i + 1);
            int times = tripled.Contains(i + 1) ? 3 : 1;
            least += times * (progress * bonus / 100);
            most += times * (int)Math.Ceiling(Math.Min(100, progress + 1) * bonus / 100.0);
        }
        Assert.InRange(saved.GetProperty("coins").GetInt32(), Math.Max(1, least), most);
        Assert.True(player.Taps >= 6, $"only {player.Taps} taps: a start and a Next per level are needed");
    }

    [Theory]
    [InlineData(5000, 1)]
    [InlineData(100, 0)]
    public void A_run_that_starts_with_coins_looks_into_the_shop_once_buys_what_the_shown_price_allows_and_plays_on(int coins, int bought)
    {
        using var run = new GameRun(
            seed: s => s.SetString("saved", $"{{\"level\":0,\"levelCounter\":0,\"coins\":{coins},\"skin\":0,\"weapon\":0}}"),
            options: new GameLaunchOptions { Autoplay = true, MaxLevels = 2 });
        run.Start();
        var player = run.Runtime.Scenes.GetSceneByName("Main")!.RootObjects
            .Select(o => o.GetComponent<AutoPlayer>()).Single(p => p != null)!;
        var root = run.Root;
        var shop = root.Shop!;
        var prices = new Dictionary<string, int>(shop.CategoryCurrentPrices.Value);
        bool opened = false;
        int? leftWith = null;
        root.isShown.Subscribe(shown =>
        {
            if (shown) opened = true;
            else if (opened) leftWith ??= root.shopCurrencyAmount.Value;
        });
        long frames = run.Host.Run(new RunOptions { MaxFrames = 30_000 });

        Assert.True(frames < 30_000, "the run did not end through its level limit");
        Assert.True(opened, "the shop was never opened");
        Assert.False(root.isShown.Value, "the shop was left open");
        Assert.Equal(bought, player.Purchases);
        var unlocks = run.AnalyticsLines().Where(e => Str(e, "event") == "skin_unlock").ToArray();
        Assert.Equal(bought, unlocks.Length);
        var saved = JsonDocument.Parse(run.Store.GetString("saved")).RootElement;
        Assert.Equal(2, saved.GetProperty("level").GetInt32());
        // Paid at the price shown before the first level; the two wins then add to what was left.
        int paid = unlocks.Sum(u => prices[Str(u.GetProperty("params"), "skin_type")]);
        Assert.Equal(coins - paid, leftWith);
        Assert.True(saved.GetProperty("coins").GetInt32() > coins - paid, $"coins {saved.GetProperty("coins")} after paying {paid} of {coins} and winning two levels");
    }

    [Fact]
    public void The_built_in_player_wins_the_first_levels_with_bomb_throwers_from_a_saved_record_without_a_death()
    {
        // A saved record at level 4, the first with a thrower, then level 5 with another.
        using var run = new GameRun(
            seed: store => store.SetString("saved", "{\"level\":3,\"levelCounter\":3,\"coins\":0,\"skin\":0,\"weapon\":0}"),
            options: new GameLaunchOptions { Autoplay = true, MaxLevels = 2 });
        long frames = run.Host.Run(new RunOptions { MaxFrames = 20_000 });

        Assert.True(frames < 20_000, "the run did not end through its level limit");
        var finishes = run.AnalyticsLines().Where(e => Str(e, "event") == "level_finish").Select(e => e.GetProperty("params")).ToArray();
        Assert.Equal(["4 win", "5 win"], finishes.Where(p => Str(p, "result") != "leave").Select(p => $"{Str(p, "level_number")} {Str(p, "result")}"));
    }

    [Fact]
    public void Squeezed_between_the_shore_and_a_rock_the_built_in_player_gets_out_at_once_the_short_way_back_along_the_shore()
    {
        // Level 19's east cove: a rock stands less than a hero's width from the shore barrier. Enemies once
        // drove the hero into that gap after it had rescued the friend there; led to the next friend, far
        // off, it slid to and fro for minutes round a spot it could not reach.
        var gap = new Vector3(24.86f, 0f, 22.61f);
        using var run = new GameRun(
            seed: store => store.SetString("saved", "{\"level\":18,\"levelCounter\":18,\"coins\":0,\"skin\":0,\"weapon\":0}"),
            options: new GameLaunchOptions { Autoplay = true, MaxLevels = 1 });
        run.Start();
        Assert.True(run.Host.StepUntil(() => run.Root._gameState.Value == GameState.PLAY, 3_000));
        var hero = run.Root.player.Value!;
        var mover = hero.SceneObject.GetComponent<CharacterMover>()!;
        var arrow = run.Root.Game!.Fight!._arrowTarget;
        mover.Teleport(new Vector3(23f, 0f, 26.5f));
        Assert.True(run.Host.StepUntil(() => arrow.Value?.target?.Position.Z > 50f, 600), "the cove's friend was not rescued");
        mover.Teleport(gap);

        // Out westwards, the way it came in and the way to the next friend (over the cove's bridge): not
        // through the rock, nor east into the corner.
        Assert.True(run.Host.StepUntil(() => hero.Position.X < gap.X - 4f, 90), $"still at {hero.Position} after 1.5 s");
    }

    [Fact]
    public void The_built_in_player_takes_a_moment_before_each_start_and_plays_a_seed_again_exactly_as_before()
    {
        (string Analytics, List<double> Gaps) Play()
        {
            using var run = new GameRun(options: new GameLaunchOptions { Autoplay = true, MaxLevels = 3 }, randomSeed: 4);
            run.Start();
            var gaps = new List<double>();
            double shown = -1;
            var root = run.Root;
            for (int frame = 0; frame < 30_000 && !run.Runtime.App.QuitRequested; frame++)
            {
                // From the moment the start panel stands clear (no ad card or popup over it) to the tap.
                var state = root._gameState.Value;
                bool clear = Ostrel.Platform.Ads.AdMediator.Instance.Showing == null && !root.isShown.Value && !root.rateUsShown.Value;
                if (state == GameState.START && clear && shown < 0) shown = run.Runtime.Time.Time;
                if (state == GameState.PLAY && shown >= 0) gaps.Add(run.Runtime.Time.Time - shown);
                if (state != GameState.START) shown = -1;
                run.Host.Step();
            }
            Assert.True(run.Runtime.App.QuitRequested, "the run did not end");
            run.Quit();
            return (File.ReadAllText(Path.Combine(run.DataDir, "analytics.jsonl")), gaps);
        }

        var (first, gaps) = Play();
        var (again, _) = Play();

        // Tapped after the rating offer's 300 ms, as a person looking at the level would.
        Assert.True(gaps.Count >= 3);
        Assert.All(gaps, g => Assert.InRange(g, 0.3, 1.5 + 0.25));
        Assert.Equal(first, again);
    }

    [Fact]
    public void The_seed_of_a_run_changes_how_the_built_in_player_plays_a_level()
    {
        // Level 6 from a saved record, under four seeds: the same level and rules, played otherwise.
        var plays = new SortedSet<string>(StringComparer.Ordinal);
        for (int seed = 1; seed <= 4; seed++)
        {
            var report = new StringWriter();
            using var run = new GameRun(
                seed: store => store.SetString("saved", "{\"level\":5,\"levelCounter\":5,\"coins\":0,\"skin\":0,\"weapon\":0}"),
                options: new GameLaunchOptions { Autoplay = true, MaxLevels = 1, Report = report },
                randomSeed: seed);
            Assert.True(run.Host.Run(new RunOptions { MaxFrames = 20_000 }) < 20_000, $"seed {seed}: the run did not end");
            var line = JsonDocument.Parse(report.ToString()).RootElement;
            Assert.Equal("win", Str(line, "result"));
            plays.Add(Str(line, "seconds"));
        }
        // How long the level takes is the player's doing (when it sets off, how it goes round enemies).
        Assert.True(plays.Count > 1, $"every seed took {string.Join(", ", plays)} s");
    }
}
