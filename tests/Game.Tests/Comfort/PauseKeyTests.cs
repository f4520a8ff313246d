/*
 * Sends one pause request with the settings and shop panels open or closed, set through their
 * flags, then reads back both flags and the pause flag.
 */
using Ostrel;

namespace Game.Tests.Comfort;

public class PauseKeyTests
{
    /// <summary>
    /// One request closes at most one panel: with both open, the settings close and the shop stays.
    /// The game pauses only when neither was open.
    /// </summary>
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
        Assert.Equal((settingsAfter, shopAfter, pausedAfter), (root.Settings.IsOpen.Value, root.isShown.Value, root.Pause!.Pm.IsPaused.Value));
    }
}
