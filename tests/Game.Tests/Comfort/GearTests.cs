/*
 * Checks when the settings gear on the start panel is visible, by setting the game state and the
 * shop and settings flags directly on a started game. Where the gear shows it is also pressed,
 * which must open the settings without starting the level. The consent popup has its own test,
 * since it is switched through its view object.
 */
using Game.Tests.App;
using Ostrel;

namespace Game.Tests.Comfort;

public class GearTests
{
    public static TheoryData<GameState, bool, bool, bool> Cases => new()
    {
        // state, shop open, settings open -> gear showing
        { GameState.START, false, false, true },
        { GameState.PLAY, false, false, false },
        { GameState.FINISH, false, false, false },
        { GameState.START, true, false, false },
        { GameState.START, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_gear_shows_on_the_start_panel_only_while_nothing_is_over_it(GameState state, bool shop, bool settings, bool showing)
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        root._gameState.Value = state;
        root.isShown.Value = shop;
        root.Settings!.IsOpen.Value = settings;
        // The frames are stepped before the gear is read, so that the interface can follow the
        // values just set.
        run.Host.Step(2);
        var gear = root.Settings.Gear!.gear;
        Assert.Equal(showing, gear.IsActiveAndEnabled);
        // The hidden cases end here, as they have no gear to press.
        if (!showing) return;
        // A press on it opens the settings, and is no start tap.
        var at = gear.GetComponent<Engine.UI.RectNode>()!.ScreenRect.Center;
        // The tap goes to the gear's centre on the screen as player input, so it also shows that
        // the press does not reach the start panel as well.
        run.Host.Tap(at);
        Assert.True(root.Settings.IsOpen.Value);
        Assert.Equal(GameState.START, root._gameState.Value);
    }

    [Fact]
    public void The_consent_popup_over_the_start_panel_hides_the_gear_until_it_goes()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        var popup = root.UI!.Consent!.View!.view;
        var gear = root.Settings!.Gear!.gear;
        popup.SetActive(true);
        run.Host.Step(2);
        Assert.False(gear.IsActiveAndEnabled);
        popup.SetActive(false);
        run.Host.Step(2);
        Assert.True(gear.IsActiveAndEnabled);
    }
}
