/*
 * Sends the app's pause request to a fresh game run per case and reads which panel flags and pause
 * state changed. The first test sets the shop and settings flags directly and compares all three
 * states together. The second has LevelDriver play to a win or a loss, expects no pause over the
 * result, then returns to the start state and expects play to pause again.
 */
using Ostrel;

namespace Game.Tests.Comfort;

public class PauseKeyTests
{
    public static TheoryData<bool, bool, bool, bool, bool> Cases => new()
    {
        // settings open, shop open -> settings open, shop open, paused after the pause key
        { true, false, false, false, false },
        { true, true, false, true, false },
        { false, true, false, false, false },
        { false, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pause_key_closes_the_topmost_panel_before_it_pauses(bool settings, bool shop, bool settingsAfter, bool shopAfter, bool pausedAfter)
    {
        using var run = new Game.Tests.App.GameRun().Start();
        var root = run.Root;
        root.isShown.Value = shop;
        root.Settings!.IsOpen.Value = settings;
        run.Runtime.App.RequestPause();
        // No frame is stepped after the request, so it must take effect within the call. With both
        // panels open, one press clears the settings flag only.
        Assert.Equal((settingsAfter, shopAfter, pausedAfter), (root.Settings.IsOpen.Value, root.isShown.Value, root.Pause!.Pm.IsPaused.Value));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pause_key_over_a_result_panel_stacks_no_pause_card_on_it_yet_still_pauses_play(bool won)
    {
        using var run = new Game.Tests.App.GameRun().Start();
        var root = run.Root;
        if (won) LevelDriver.PlayToWin(run);
        else LevelDriver.PlayToLoss(run);

        run.Runtime.App.RequestPause();
        run.Host.Step();
        Assert.False(root.Pause!.Pm.IsPaused.Value);
        var hud = new Game.Tests.UI.Hud(run);
        // The cast gives both arms of the conditional one common type.
        Assert.True((won ? hud.Win : (Engine.Scene.SceneComponent)hud.Fail).SceneObject.ActiveInHierarchy);

        // The level prepared again plays and pauses as ever.
        root.GameOver.Notify();
        run.Host.StepUntil(() => root._gameState.Value == GameState.START, 300);
        root._onClick.Notify();
        run.Host.Step();
        run.Runtime.App.RequestPause();
        Assert.True(root.Pause.Pm.IsPaused.Value);
    }
}
