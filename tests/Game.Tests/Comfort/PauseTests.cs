/*
 * Checks three ways into and out of a pause: the pause request, loss of window focus, and Quit
 * from the pause itself. Each test starts its own run, drives the app directly and compares the
 * pause model's flag with the engine clock, since both have to agree for the game to stand still.
 */
using Engine.Hosting;
using Game.Tests.App;
using Ostrel;
using Ostrel.External;

namespace Game.Tests.Comfort;

public class PauseTests
{
    [Fact]
    public void Pausing_in_play_stops_game_time_and_timers_and_resuming_continues_them()
    {
        using var run = new GameRun().Start();
        run.Root._onClick.Notify();
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
        var time = run.Runtime.Time;
        int fired = 0;
        // Due after 1 s of game time; half of that passes before the pause, so half a second is
        // left to run after it.
        using var timer = ReactiveExtensions.DelayedCall(() => fired++, 1f);
        run.Host.StepSeconds(0.5);
        double before = time.Time;
        long steps = time.PhysicsStepCount;

        run.Runtime.App.RequestPause(); // Esc, P or the gamepad's Start button
        var pause = run.Root.Pause!.Pm;
        Assert.True(pause.IsPaused.Value);
        run.Host.Step(600); // ten seconds of frames
        Assert.Equal(0, fired);
        // Exact equality is meant: not even one frame of the 600 may move the clock.
        Assert.Equal(before, time.Time);
        Assert.Equal(steps, time.PhysicsStepCount);
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);

        run.Runtime.App.RequestPause(); // the same key resumes
        Assert.False(pause.IsPaused.Value);
        // 0.5 + 0.45 = 0.95 s is still short of the timer's 1 s, and the next 0.1 s makes 1.05 s
        // and passes it. Time spent paused counts for nothing.
        run.Host.StepSeconds(0.45);
        Assert.Equal(0, fired);
        run.Host.StepSeconds(0.1);
        Assert.Equal(1, fired);
        Assert.True(time.PhysicsStepCount > steps);
    }

    public static TheoryData<GameState, bool> FocusCases => new()
    {
        { GameState.START, false },
        { GameState.PLAY, true },
        { GameState.OnBOAT, true },
        { GameState.FINISH, false },
        { GameState.PREGAMEOVER, false },
    };

    [Theory]
    [MemberData(nameof(FocusCases))]
    public void Losing_the_window_focus_pauses_only_a_running_level(GameState state, bool pauses)
    {
        using var run = new GameRun().Start();
        // The state is set directly, so each row needs no play to reach it.
        run.Root._gameState.Value = state;
        run.Runtime.App.SetFocus(false);
        Assert.Equal(pauses, run.Root.Pause!.Pm.IsPaused.Value);
        Assert.Equal(pauses, run.Runtime.Time.Paused);
        // Coming back does not resume on its own: the player resumes from the overlay.
        run.Runtime.App.SetFocus(true);
        Assert.Equal(pauses, run.Runtime.Time.Paused);
    }

    [Fact]
    public void Quit_from_the_pause_ends_the_run_as_closing_the_window_does()
    {
        using var run = new GameRun().Start();
        int quits = 0;
        run.Runtime.App.Quitting += () => quits++;
        run.Runtime.App.RequestPause();
        run.Root.Pause!.Pm.Quit();
        Assert.True(run.Runtime.App.QuitRequested);
        Assert.Equal(0, run.Host.Run(new RunOptions()));
        // Counted after Run has returned, so one quit must raise the event once over its whole
        // course. The pause must be lifted by then too.
        Assert.Equal(1, quits);
        Assert.False(run.Runtime.Time.Paused);
    }
}
