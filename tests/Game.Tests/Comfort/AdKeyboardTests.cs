using Game.Tests.App;
using Ostrel;
using Ostrel.Platform.Ads;

namespace Game.Tests.Comfort;

public class AdKeyboardTests
{
    [Fact]
    public void An_interstitial_is_closed_with_the_keyboard_and_the_pause_menu_shows_over_it_holding_its_countdown()
    {
        using var run = new GameRun().Start();
        run.Host.StepSeconds(3); // the mediation initialises and loads
        var ads = AdMediator.Instance;
        var unit = run.Runtime.Resources.Load<AdSettings>(AdMediator.SettingsPath).interstitialAdUnitId;
        if (!ads.IsInterstitialReady(unit)) ads.LoadInterstitial(unit);
        Assert.True(run.Host.StepUntil(() => ads.IsInterstitialReady(unit), 600), "no interstitial loaded");
        ads.ShowInterstitial(unit);
        run.Host.Step(2);
        var overlay = ads.Overlay!;
        Assert.NotNull(ads.Showing);
        // While the close control counts down nothing takes the focus (the card itself never does),
        // and the submit key is no start tap for the level behind.
        Assert.Equal("none", LevelDriver.Focused(run));
        LevelDriver.Submit(run);
        Assert.Equal(GameState.START, run.Root._gameState.Value);
        Assert.Equal(0, ads.Showing!.Clicks);

        // The pause menu comes over the ad and holds its countdown.
        run.Runtime.App.RequestPause();
        run.Host.Step();
        Assert.Equal("Resume", LevelDriver.Focused(run));
        run.Host.Step(1200);
        Assert.Null(overlay.CloseButton);
        LevelDriver.Submit(run); // Resume

        Assert.True(run.Host.StepUntil(() => overlay.CloseButton != null, 1200), "the close control never came");
        run.Host.Step();
        Assert.Same(overlay.CloseButton, run.Runtime.UI.Focused);
        LevelDriver.Submit(run);
        Assert.Null(ads.Showing);
        Assert.Equal(GameState.START, run.Root._gameState.Value);
    }
}
