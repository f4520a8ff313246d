/*
 * Plays through the win, fail, pause and settings screens using only arrow and submit keys, sent
 * by LevelDriver. Each test first brings the game to its screen, then follows the name of the
 * focused control from step to step and finally checks the game's state. The order of key presses
 * matters, because each one acts on whatever has the focus at that moment.
 */
using System.Numerics;
using Engine.Audio;
using Game.Tests.App;
using Ostrel;

namespace Game.Tests.Comfort;

public class KeyboardTests
{
    [Fact]
    public void The_win_screen_is_left_with_the_keyboard_alone_paying_the_reward_with_a_click_and_coins()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        LevelDriver.PlayToWin(run);
        run.Host.StepSeconds(2.1); // the quiet "no thanks" shows after two seconds
        var sink = Assert.IsType<NullAudioSink>(run.Runtime.Audio.Sink);
        // Recording starts only once the win screen is up, so the list checked below does not
        // begin with sounds of the level itself.
        sink.Recording = true;
        int coins = root.shopCurrencyAmount.Value;

        // The focus is on the win screen at once: the video offer when there is one, else Continue.
        var first = LevelDriver.Focused(run);
        // The button for going on has two names: "Next2" when it has the focus at once, and "Next"
        // when it sits below the video offer.
        Assert.Contains(first, new[] { "ShowAds", "Next2" });
        if (first == "ShowAds")
        {
            LevelDriver.Arrow(run, -Vector2.UnitY);
            Assert.Equal("Next", LevelDriver.Focused(run));
        }
        LevelDriver.Submit(run);
        run.Host.Step(3);

        Assert.Equal(1, root._levelIndex.Value);
        Assert.Equal(GameState.START, root._gameState.Value);
        Assert.True(root.shopCurrencyAmount.Value > coins, "no reward was paid");
        var played = sink.Requests.Where(r => r.Outcome == PlayOutcome.Played).Select(r => r.Name).ToArray();
        // Only sounds that were really played count, and their order matters: the click comes
        // first, then the coins. Later sounds are ignored.
        Assert.Equal(new[] { "click", "coins" }, played.Take(2));
    }

    [Fact]
    public void The_fail_screen_is_used_with_the_keyboard_alone_and_giving_up_restarts_the_level()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        LevelDriver.PlayToLoss(run);
        run.Host.Step(2);
        // The count is read before giving up, because the restart adds one to it. The level index
        // stays at 0, which tells a restart from moving on.
        int starts = root.levelCounter.Value;
        var first = LevelDriver.Focused(run);
        Assert.Contains(first, new[] { "ShowAds", "Next" });
        // Down from the revive offer (when there is one) reaches Try again; down from there stays put.
        LevelDriver.Arrow(run, -Vector2.UnitY);
        LevelDriver.Arrow(run, -Vector2.UnitY);
        Assert.Equal("Next", LevelDriver.Focused(run));
        LevelDriver.Submit(run);
        run.Host.Step(3);

        Assert.Equal(GameState.START, root._gameState.Value);
        Assert.Equal(0, root._levelIndex.Value);
        Assert.Equal(starts + 1, root.levelCounter.Value);
    }

    [Fact]
    public void The_pause_and_settings_are_used_with_the_keyboard_alone()
    {
        using var run = new GameRun().Start();
        var root = run.Root;
        // This takes the game out of START, so that the last assert can show the menus hand it
        // back in PLAY.
        root._onClick.Notify();
        run.Runtime.App.RequestPause(); // Esc
        run.Host.Step();
        Assert.Equal("Resume", LevelDriver.Focused(run));
        LevelDriver.Arrow(run, -Vector2.UnitY);
        Assert.Equal("Settings", LevelDriver.Focused(run));
        LevelDriver.Submit(run);
        run.Host.Step();
        Assert.True(root.Settings!.IsOpen.Value);
        Assert.Equal("Switch", LevelDriver.Focused(run));
        // The focused control is just called "Switch", so its parent's name is needed to know that
        // this is the sound setting.
        Assert.Equal("Sound", run.Runtime.UI.Focused!.Transform.Parent!.SceneObject.Name);
        LevelDriver.Submit(run); // sound off
        Assert.False(root.Settings.Pm.Sound.Value);
        run.Runtime.App.RequestPause(); // Esc closes the settings first, back onto the pause menu's Settings
        run.Host.Step();
        // One pause request closes only the topmost layer: the settings go, while the game stays
        // paused beneath them.
        Assert.False(root.Settings.IsOpen.Value);
        Assert.True(root.Pause!.Pm.IsPaused.Value);
        Assert.Equal("Settings", LevelDriver.Focused(run));
        LevelDriver.Arrow(run, Vector2.UnitY);
        LevelDriver.Submit(run); // Resume
        Assert.False(root.Pause.Pm.IsPaused.Value);
        // The menu's own flag and the engine's clock are checked separately, since closing the
        // menu must also let time run again.
        Assert.False(run.Runtime.Time.Paused);
        Assert.Equal(GameState.PLAY, root._gameState.Value);
    }
}
