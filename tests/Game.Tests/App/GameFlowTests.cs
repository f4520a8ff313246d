/*
 * Covers the flow between levels: which taps start play, how the level index is advanced, stored
 * and mapped to a scene, when the rate-us milestone fires, and when a limited run quits. The tests
 * fire the root's triggers directly, with Finish advancing and GameOver restarting, then step the
 * host so the scene change settles before it is checked. Those that read the analytics file quit
 * the run first.
 */
using Ostrel;
using Ostrel.Content;
using Ostrel.External;

namespace Game.Tests.App;

public class GameFlowTests
{
    [Fact]
    public void Only_a_tap_in_START_starts_play()
    {
        using var run = new GameRun().Start();
        var state = run.Root._gameState;
        var seen = new List<GameState>();
        // Subscribing delivers the current value at once, which is why START heads the expected
        // list without any change to it.
        using var _ = state.Subscribe(seen.Add);

        run.Root._onClick.Notify();
        run.Root._onClick.Notify(); // a second tap during play changes nothing

        Assert.Equal(new[] { GameState.START, GameState.PLAY }, seen);
        state.Value = GameState.PREGAMEOVER;
        run.Root._onClick.Notify();
        Assert.Equal(GameState.PREGAMEOVER, state.Value);
    }

    [Fact]
    public void Advancing_writes_the_next_index_and_restarting_keeps_it_without_writing()
    {
        using var run = new GameRun().Start();
        var root = run.Root;

        root.Finish.Notify();
        run.Host.Step();
        Assert.Equal(1, root._levelIndex.Value);
        Assert.Equal(1, run.Store.GetInt(GameEntity.LevelKey));
        Assert.Equal(new[] { "Main", LevelScenes.Name(2) }, LoadedScenes(run));

        // With the key removed, any write made by the restart would bring it back and be noticed.
        run.Store.DeleteKey(GameEntity.LevelKey);
        root.GameOver.Notify();
        run.Host.Step();
        Assert.Equal(1, root._levelIndex.Value);
        Assert.False(run.Store.HasKey(GameEntity.LevelKey));
        Assert.Equal(new[] { "Main", LevelScenes.Name(2) }, LoadedScenes(run));
        Assert.Equal(GameState.START, root._gameState.Value);
    }

    [Fact]
    public void Past_the_last_level_the_index_keeps_counting_while_the_levels_repeat()
    {
        // The saved level is a zero-based index: 19 plus one gives 20, which is kept as it is,
        // while the scene wraps round to the first, Name(1).
        using var run = new GameRun(seed: s => s.SetString("saved", "{\"level\":19}")).Start();
        run.Root.Finish.Notify();
        run.Host.Step();
        Assert.Equal(20, run.Root._levelIndex.Value);
        Assert.Equal(new[] { "Main", LevelScenes.Name(1) }, LoadedScenes(run));
    }

    [Fact]
    public void The_first_level_of_a_run_is_reported_once_whatever_follows()
    {
        using var run = new GameRun().Start();
        run.Root.GameOver.Notify();
        run.Root.Finish.Notify();
        run.Root.GameOver.Notify();
        run.Host.Step();
        run.Root.Start.Notify();
        // The steps are read from the analytics file, so the run is shut down before counting
        // them.
        run.Quit();
        Assert.Single(run.TechnicalSteps(), s => s == "05_levelStarted");
    }

    [Fact]
    public void Every_START_fires_the_rate_us_milestone_300_ms_later_even_two_close_together()
    {
        using var run = new GameRun().Start();
        var game = run.Root.Game!;
        var fired = new List<double>();
        using var _ = game.RateUsMileStoneReached.Subscribe(() => fired.Add(run.Runtime.Time.Time));
        run.Host.StepSeconds(0.5); // the launch's own milestone has passed
        fired.Clear();

        // two give-ups on the fail screen, 100 ms apart
        double t0 = run.Runtime.Time.Time;
        // Leaving START first makes the return to it a real change, and so a new start that owes
        // its own milestone.
        run.Root._gameState.Value = GameState.PREGAMEOVER;
        run.Root.GameOver.Notify();
        run.Host.StepSeconds(0.1);
        run.Root._gameState.Value = GameState.PREGAMEOVER;
        run.Root.GameOver.Notify();
        // Now 0.35 s after the first give-up and 0.25 s after the second, so only the first
        // milestone is due. The next 0.1 s brings the second, showing that a later start neither
        // cancels nor replaces an earlier one.
        run.Host.StepSeconds(0.25);
        Assert.Single(fired);
        run.Host.StepSeconds(0.1);
        Assert.Equal(2, fired.Count);
        // The upper bound allows two frames at 60 a second beyond the 300 ms.
        Assert.InRange(fired[0] - t0, 0.3, 0.3 + 1.0 / 30);
    }

    /// <summary>
    /// The cases sit on either side of the 300 ms delay: a tap at 0.1 s drops the milestone, one at
    /// 0.4 s comes too late to stop it.
    /// </summary>
    [Theory]
    [InlineData(0.1, 0)] // tapped to play before the milestone: no rating popup over a live level
    [InlineData(0.4, 1)] // tapped after it: the start was offered as usual
    public void The_rate_us_milestone_comes_only_while_the_level_still_waits_for_its_first_tap(double tapAfter, int milestones)
    {
        using var run = new GameRun().Start();
        int fired = 0;
        using var _ = run.Root.Game!.RateUsMileStoneReached.Subscribe(() => fired++);
        run.Host.StepSeconds(0.5); // the launch's own milestone has passed
        fired = 0;

        run.Root._gameState.Value = GameState.PREGAMEOVER;
        run.Root.GameOver.Notify(); // given up: the level waits in START again
        run.Host.StepSeconds(tapAfter);
        run.Root._onClick.Notify();
        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
        // Runs well past the 300 ms mark even in the early case, so a milestone that was merely
        // late would still be caught.
        run.Host.StepSeconds(0.5);
        Assert.Equal(milestones, fired);
    }

    [Fact]
    public void A_run_limited_to_two_levels_quits_once_the_second_result_is_left()
    {
        // Both ways of leaving a level count towards the limit, one win and one loss here, and the
        // quit is requested inside the second notification.
        using var run = new GameRun(options: new Ostrel.App.GameLaunchOptions { MaxLevels = 2 }).Start();
        run.Root.Finish.Notify(); // a won level left
        Assert.False(run.Runtime.App.QuitRequested);
        run.Root.GameOver.Notify(); // a lost one given up
        Assert.True(run.Runtime.App.QuitRequested);
    }

    [Fact]
    public void A_torn_down_level_composition_is_let_go()
    {
        using var run = new GameRun().Start();
        // Only a weak reference is kept, so the test itself does not keep the first composition
        // alive.
        var first = Weak(run);
        for (int i = 0; i < 5; i++)
        {
            run.Root.Finish.Notify();
            run.Host.Step();
        }
        // The second collection picks up objects that were held until their finalizers had run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive);
    }

    // Kept out of line so no local of the test method holds the composition.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference Weak(GameRun run) => new(run.Root.Game!.Fight);

    /// <summary>
    /// Names come in scene order, so the comparisons also check that Main stays first and that no
    /// old level scene remains.
    /// </summary>
    private static string[] LoadedScenes(GameRun run)
    {
        var scenes = run.Runtime.Scenes;
        return Enumerable.Range(0, scenes.SceneCount).Select(i => scenes.GetSceneAt(i).Name).ToArray();
    }
}
