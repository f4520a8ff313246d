/*
 * Plays the consent popup inside a whole headless game whose ad settings say that consent applies,
 * to check how it and the start of a level affect each other. One test taps through the Hud
 * helper, the other leaves the input to autoplay.
 */
using Game.Tests.Ads;
using Game.Tests.App;
using Game.Tests.UI;
using Ostrel.App;
using Ostrel.Platform.Ads;

namespace Game.Tests.Popups;

public class PopupsInGameTests
{
    [Fact]
    public void While_the_consent_popup_is_up_a_tap_does_not_start_the_level_and_after_accepting_one_does()
    {
        using var run = new GameRun(options: new GameLaunchOptions { Ads = AdsFixture.QuickSettings(s => s.consentDialog = "applies") }).Start();
        var mediator = AdMediator.Instance;
        var hud = new Hud(run);
        run.Host.Step(60);
        var consent = run.Root.UI!.Consent!.View!;
        Assert.True(consent.view.ActiveInHierarchy);

        // The same tap is repeated after accepting, so the popup is what makes the difference
        // between START and PLAY.
        hud.TapScreen();
        Assert.Equal(GameState.START, run.Root._gameState.Value);

        hud.Press(consent.acceptButton);
        Assert.False(consent.view.ActiveInHierarchy);
        Assert.True(mediator.HasUserConsent);
        Assert.Equal("{\"gdrpWasAccepted\":true}", run.Store.GetString("GDRPProfile"));

        hud.TapScreen();
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
    }

    [Fact]
    public void The_built_in_player_accepts_the_consent_popup_and_plays_on()
    {
        using var run = new GameRun(options: new GameLaunchOptions
        {
            Autoplay = true,
            Ads = AdsFixture.QuickSettings(s => s.consentDialog = "applies"),
        }).Start();

        run.Host.Step(600);

        Assert.True(AdMediator.Instance.HasUserConsent);
        Assert.Equal("{\"gdrpWasAccepted\":true}", run.Store.GetString("GDRPProfile"));
        // After 600 frames the run may be in any later state, so the check is only that it has
        // left START.
        Assert.NotEqual(GameState.START, run.Root._gameState.Value);
    }
}
