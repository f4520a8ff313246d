using System.Numerics;
using Game.Tests.App;
using Ostrel.App;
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
        run.Host.StepSeconds(6);
        Assert.True(mediator.IsInterstitialReady(mediator.Settings.interstitialAdUnitId));
        Assert.True(run.Root.rewardedVideoReady.Value);

        run.Root.Finish.Notify();
        run.Host.Step(2);
        Assert.Equal(1, run.Root._levelIndex.Value);
        Assert.Null(mediator.Showing);

        run.Root.Finish.Notify();
        Assert.Equal(2, run.Root._levelIndex.Value);
        Assert.Null(mediator.Showing);
        run.Host.Step();
        Assert.Equal(AdFormat.Interstitial, mediator.Showing?.Format);
        Assert.Equal(new[] { "video_ads_available success interstitial ad_on_win" }, AdsFixture.PendingAdReports(run.Runtime));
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

        root._onClick.Notify();
        run.Host.Step();
        Assert.Equal(GameState.PLAY, root._gameState.Value);
        Assert.False(root.interShowTime.Value);
        root.moveCoor.Notify(new Vector2(0, 1));
        run.Host.Step(3);
        root.moveCoor.Notify(Vector2.Zero);
        double moved = run.Runtime.Time.Time;

        Assert.True(run.Host.StepUntil(() => root.interShowTime.Value, 41 * 60));
        Assert.InRange(run.Runtime.Time.Time - moved, 39.9, 40.1);
        root.Finish.Notify();
        Assert.Equal(AdFormat.Interstitial, mediator.Showing?.Format);
        Assert.Equal(
            new[] { "video_ads_available success interstitial ad_on_win", "video_ads_started start interstitial ad_on_win" },
            AdsFixture.PendingAdReports(run.Runtime));
    }
}
