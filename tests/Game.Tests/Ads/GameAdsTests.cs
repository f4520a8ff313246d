/*
 * Plays the whole game on the headless host with instantly loading ads and checks which card
 * shows, what it pays and which ad reports are queued. A test starts a run, binds the mediator to
 * that run's runtime, lets the ads load, then moves the game by writing to the root's cells and
 * triggers or by pressing the HUD. Time passes only when the host is stepped, so a check placed
 * before or after a step tells whether something happened at once or a frame later. Reports pile
 * up from the start of the run until they are flushed, so the expected lists cover the run so far,
 * banners left out.
 */
using System.Numerics;
using Game.Tests.App;
using Game.Tests.UI;
using Ostrel.App;
using Ostrel.Data;
using Ostrel.Platform.Ads;

namespace Game.Tests.Ads;

/// <summary>The ads controller inside the whole game: the game flow moves the level, the player's first move starts the gap.</summary>
public class GameAdsTests
{
    [Fact]
    public void A_new_player_gets_the_forced_interstitial_one_frame_after_leaving_the_second_won_level()
    {
        using var run = new GameRun(options: new GameLaunchOptions { Ads = AdsFixture.QuickSettings() }).Start();
        var mediator = AdMediator.Bind(run.Runtime);
        // Start-up takes about five seconds even with instant loads; six leaves a margin before
        // readiness is checked.
        run.Host.StepSeconds(6);
        Assert.True(mediator.IsInterstitialReady(mediator.Settings.interstitialAdUnitId));
        Assert.True(run.Root.rewardedVideoReady.Value);

        run.Root.Finish.Notify();
        // Two frames, because a forced card would come one frame after the win: its absence here
        // shows that the first win brings none.
        run.Host.Step(2);
        Assert.Equal(1, run.Root._levelIndex.Value);
        Assert.Null(mediator.Showing);

        run.Root.Finish.Notify();
        // The index counts from zero and moves inside the Notify call, while the card waits for
        // the next frame; checking both before the step pins that order.
        Assert.Equal(2, run.Root._levelIndex.Value);
        Assert.Null(mediator.Showing);
        run.Host.Step();
        Assert.Equal(AdFormat.Interstitial, mediator.Showing?.Format);
        // The card is already up, but at this frame its availability is the sole report; the exact
        // comparison would fail on a start report.
        Assert.Equal(new[] { "video_ads_available success interstitial ad_on_win" }, AdsFixture.PendingAdReports(run.Runtime));

        // The card covers the level waiting to start: presses on it or beside it neither start nor steer.
        var hud = new Hud(run);
        foreach (var at in new[] { new Vector2(20, 300), new Vector2(270, 480), new Vector2(270, 900) })
        {
            // The press is held through one frame so that the interface reads it, and lifted
            // before the next point so that each point gets a fresh press.
            run.Runtime.Input.PointerDown(0, at);
            run.Host.Step();
            Assert.False(run.Runtime.UI.Stick.IsHeld, $"a press at {at} took the stick");
            run.Runtime.Input.PointerUp(0, at);
            run.Host.Step();
        }
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        // The close button appears once these seconds have passed since the card was shown; the
        // six frames of the loop above already count towards them.
        run.Host.StepSeconds(mediator.Settings.interstitialCloseSeconds);
        hud.Press(mediator.Overlay!.CloseButton!);
        Assert.Null(mediator.Showing);
        // The press that closes the card must not also start the level; that takes the separate
        // tap below.
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        hud.TapScreen();
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
    }

    [Fact]
    public void A_returning_players_first_move_starts_the_gap_and_a_win_after_it_shows_an_interstitial()
    {
        using var run = new GameRun(
            seed: s => s.SetString("saved", "{\"level\":3}"),
            options: new GameLaunchOptions { Ads = AdsFixture.QuickSettings() }).Start();
        var mediator = AdMediator.Bind(run.Runtime);
        var root = run.Root;
        run.Host.StepSeconds(6);

        // Starting the level alone must not start the gap: the cell is still false until the
        // player moves.
        root._onClick.Notify();
        run.Host.Step();
        Assert.Equal(GameState.PLAY, root._gameState.Value);
        Assert.False(root.interShowTime.Value);
        root.moveCoor.Notify(new Vector2(0, 1));
        run.Host.Step(3);
        root.moveCoor.Notify(Vector2.Zero);
        // Read three frames after the first move, so a gap of 40 s measures about 39.95 s here
        // (3/60 = 0.05), inside the range allowed below.
        double moved = run.Runtime.Time.Time;

        Assert.True(run.Host.StepUntil(() => root.interShowTime.Value, 41 * 60));
        Assert.InRange(run.Runtime.Time.Time - moved, 39.9, 40.1);
        // No step follows: with the gap over, the card opens and both reports are queued within
        // the Notify call itself.
        root.Finish.Notify();
        Assert.Equal(AdFormat.Interstitial, mediator.Showing?.Format);
        Assert.Equal(
            new[] { "video_ads_available success interstitial ad_on_win", "video_ads_started start interstitial ad_on_win" },
            AdsFixture.PendingAdReports(run.Runtime));
    }

    [Fact]
    public void A_death_offers_the_revive_whose_watched_video_stands_the_player_up_with_the_enemies_around_cleared()
    {
        using var run = PlayingWithShortVideos();
        var mediator = AdMediator.Bind(run.Runtime);
        var hud = new Hud(run);
        var root = run.Root;
        Assert.Equal(GameState.PLAY, root._gameState.Value);
        // Taken before the hit, as the count that the revive's clearing must bring down.
        int enemiesBefore = root.levelDataCounter.Value.enemiesLeft;

        root.Game!.Fight!.hurtPlayer.Notify(1f);
        run.Host.StepSeconds(3.1);
        Assert.Equal(GameState.PREGAMEOVER, root._gameState.Value);
        hud.Press(hud.Fail.ShowAds!);
        run.Host.Step();
        Assert.Equal(AdFormat.Rewarded, mediator.Showing?.Format);

        // Matches the rewarded length set for the run: the close button is absent until the
        // countdown ends, and the type check fails on null.
        run.Host.StepSeconds(3);
        var close = Assert.IsType<Engine.UI.UIButton>(mediator.Overlay!.CloseButton);
        hud.Press(close);
        run.Host.Step(2);

        Assert.Equal(GameState.PLAY, root._gameState.Value);
        Assert.True(root.Game!.Fight!.PlayerEntity!.View.alive);
        Assert.False(hud.Fail.SceneObject.ActiveSelf);
        Assert.True(root.levelDataCounter.Value.enemiesLeft < enemiesBefore, "no enemy near the player was cleared");
        Assert.Equal(new[]
        {
            "video_ads_available success rewarded revive",
            "video_ads_started start rewarded revive",
            "video_ads_watch watched rewarded revive",
        }, AdsFixture.PendingAdReports(run.Runtime));
    }

    [Fact]
    public void A_win_offers_the_triple_reward_and_its_watched_video_pays_three_times_the_bonus()
    {
        using var run = new GameRun(options: new GameLaunchOptions { Ads = AdsFixture.QuickSettings(s => s.rewardedSeconds = 3) }).Start();
        var mediator = AdMediator.Bind(run.Runtime);
        var hud = new Hud(run);
        var root = run.Root;
        run.Host.StepSeconds(6);
        root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = 10, levelBonus = 50 };
        hud.TapScreen();
        // Ten separate writes, 9 down to 0, so the cell changes as it would with enemies falling
        // one at a time, the bonus staying at 50.
        for (int left = 9; left >= 0; left--) root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = left, levelBonus = 50 };
        root._gameState.Value = GameState.OnBOAT;
        root._gameState.Value = GameState.FINISH;
        run.Host.Step();
        Assert.Equal("+50", hud.Win.bonusCount!.Text);

        hud.Press(hud.Win.ShowAds!);
        run.Host.StepSeconds(3);
        hud.Press(Assert.IsType<Engine.UI.UIButton>(mediator.Overlay!.CloseButton));
        run.Host.Step(2);
        Assert.Equal("+150", hud.Win.bonusCount.Text);
        hud.Press(hud.Win.Next2!);
        // The balance starts at zero and receives the tripled bonus in place of the plain one: 50
        // × 3 = 150, not 50 + 150 = 200.
        Assert.Equal(150, root.shopCurrencyAmount.Value);
        Assert.Equal("video_ads_watch watched rewarded x3", AdsFixture.PendingAdReports(run.Runtime)[^1]);
    }

    [Fact]
    public void A_double_tap_on_the_triple_reward_opens_its_video_without_clicking_the_ad_that_came_under_the_finger()
    {
        using var run = PlayingWithShortVideos();
        var mediator = AdMediator.Bind(run.Runtime);
        var hud = new Hud(run);
        var root = run.Root;
        root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = 0, levelBonus = 50 };
        root._gameState.Value = GameState.OnBOAT;
        root._gameState.Value = GameState.FINISH;
        run.Host.Step();

        // Taken before the first tap, so that both taps land on the same point whatever covers the
        // button by then.
        var at = hud.Win.ShowAds!.GetComponent<Engine.UI.RectNode>()!.ScreenRect.Center;
        run.Host.Tap(at);
        Assert.Equal(AdFormat.Rewarded, mediator.Showing?.Format);
        var overlay = mediator.Overlay!;
        // Comes right after the card opens, within its guard time, when presses do not count as
        // clicks.
        run.Host.Tap(at);
        run.Host.StepSeconds(3);
        // The second tap of the pair came down where the card's controls are.
        Assert.Contains(run.Runtime.UI.SelectableAt(at), new Engine.UI.UISelectable[] { overlay.Card, overlay.ActionButton });
        Assert.Equal(0, mediator.Showing!.Clicks);
        hud.Press(Assert.IsType<Engine.UI.UIButton>(overlay.CloseButton));
        run.Host.Step(2);
        // The run ends before the events are read, because they come from the analytics file and
        // not from the pending queue.
        run.Quit();

        // The analytics file holds the watched video and no click on it.
        var outcomes = hud.Events("video_ads_watch").Select(e => e.GetProperty("params"))
            .Where(p => p.GetProperty("ad_type").GetString() != "banner")
            .Select(p => $"{p.GetProperty("result").GetString()} {p.GetProperty("ad_type").GetString()} {p.GetProperty("placement").GetString()}");
        // A click would add a line of its own before the watched one, so the exact list also
        // proves there was none.
        Assert.Equal(new[] { "watched rewarded x3" }, outcomes);
    }

    // The whole game with 3-second rewarded videos, its ads loaded and the first level under way.
    private static GameRun PlayingWithShortVideos()
    {
        var run = new GameRun(options: new GameLaunchOptions { Ads = AdsFixture.QuickSettings(s => s.rewardedSeconds = 3) }).Start();
        // The ads load before the tap starts the level, so a test can ask for a video at once. The
        // caller disposes the returned run.
        run.Host.StepSeconds(6);
        new Hud(run).TapScreen();
        return run;
    }

    [Fact]
    public void The_built_in_player_takes_the_revive_watches_its_video_to_the_reward_and_plays_on()
    {
        using var run = new GameRun(options: new GameLaunchOptions { Autoplay = true, Ads = AdsFixture.QuickSettings(s => s.rewardedSeconds = 3) }).Start();
        var root = run.Root;
        // The video is ready a few seconds after the first move: on a level won sooner, on the next one.
        Assert.True(run.Host.StepUntil(() => root.rewardedVideoReady.Value && root._gameState.Value == GameState.PLAY, 3000));
        root.Game!.Fight!.hurtPlayer.Notify(1f);
        Assert.True(run.Host.StepUntil(() => root._gameState.Value == GameState.PREGAMEOVER, 400));

        // 600 frames are ten seconds: time for the player to choose the revive, sit through the
        // three-second video and close it.
        Assert.True(run.Host.StepUntil(() => root._gameState.Value == GameState.PLAY, 600), "the built-in player did not come back to play");
        Assert.True(root.Game!.Fight!.PlayerEntity!.View.alive);
        // Filtered to the revive, since the built-in player may have won levels earlier and queued
        // reports for other placements.
        Assert.Equal(new[]
        {
            "video_ads_available success rewarded revive",
            "video_ads_started start rewarded revive",
            "video_ads_watch watched rewarded revive",
        }, AdsFixture.PendingAdReports(run.Runtime).Where(l => l.Contains("rewarded revive", StringComparison.Ordinal)));
    }
}
