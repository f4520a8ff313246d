/*
 * Runs the whole game headless and checks how the consent popup fits into it: it holds back the
 * start of the level, appears by locale, and is accepted by the built-in player. Each test starts
 * its own GameRun, steps it until the ad mediation has had time to initialise, and reads the popup
 * or the game state through run.Root and the stored answer through run.Store.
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

        // The same tap is made twice, here and after accepting; only the second may start the
        // level, which shows that the popup stopped the first.
        hud.TapScreen();
        Assert.Equal(GameState.START, run.Root._gameState.Value);

        hud.Press(consent.acceptButton);
        Assert.False(consent.view.ActiveInHierarchy);
        Assert.True(mediator.HasUserConsent);
        Assert.Equal("{\"gdrpWasAccepted\":true}", run.Store.GetString("GDRPProfile"));

        hud.TapScreen();
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
    }

    // The shipped verdict is "auto": by the territory of the player's locale.
    [Theory]
    [InlineData("de_DE.UTF-8", true)]
    [InlineData("en_GB.UTF-8", true)]
    [InlineData("fr_CH", true)]
    [InlineData("nb_NO.UTF-8", true)]
    [InlineData("en_US.UTF-8", false)]
    [InlineData("pt_BR", false)]
    [InlineData("C", false)]
    [InlineData("", false)]
    public void A_first_start_asks_for_consent_where_the_players_locale_lies_in_the_territories_it_applies_to(string locale, bool asked)
    {
        // Only the territory is given and no ad settings, so the shipped verdict decides.
        using var run = new GameRun(territory: Engine.App.UserRegion.FromLocale(locale)).Start();
        run.Host.StepSeconds(1);

        Assert.Equal(asked, run.Root.UI!.Consent!.View!.view.ActiveInHierarchy);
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
        // Compared with START only, because in 600 frames the built-in player may already have got
        // beyond PLAY.
        Assert.NotEqual(GameState.START, run.Root._gameState.Value);
    }
}
