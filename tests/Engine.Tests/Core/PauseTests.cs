/*
 * Checks that a pause stops game time, physics steps and a running delay while frames go on, and
 * that the delay later continues with only its remaining time. The one test starts a 300 ms delay,
 * pauses part way, runs many frames, resumes, and compares the clock and the Counter's numbers at
 * each stage.
 */
using Engine.Scene;

namespace Engine.Tests.Core;

public class PauseTests
{
    private sealed class Counter : SceneComponent
    {
        public int Updates;
        public int FixedUpdates;
        /// <summary>
        /// It starts at -1 so that a reading of 0 can only have come from an Update.
        /// </summary>
        public float LastDelta = -1;

        protected internal override void Update()
        {
            Updates++;
            LastDelta = Runtime.Time.DeltaTime;
        }

        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    [Fact]
    public void Pausing_stops_game_time_timers_and_physics_and_resuming_continues_them_where_they_stood()
    {
        Counter? counter = null;
        using var host = new TestHost(_ => counter = new SceneObject("c").AddComponent<Counter>(), frameSeconds: 0.05f);
        var time = host.Runtime.Time;
        host.Step(2);
        bool fired = false;
        // Running the continuation synchronously sets the flag as the delay completes, not at some
        // later time on a pool thread.
        _ = host.Runtime.Delay(TimeSpan.FromMilliseconds(300)).ContinueWith(_ => fired = true, TaskContinuationOptions.ExecuteSynchronously);
        host.Step(2); // 100 of the 300 ms
        double gameBefore = time.Time;
        int fixedBefore = counter!.FixedUpdates;

        time.Paused = true;
        // These frames last 5 s unscaled, far more than the 200 ms left, so a delay that ignored
        // the pause would fire.
        host.Step(100);
        Assert.False(fired);
        Assert.Equal(gameBefore, time.Time);
        Assert.Equal(fixedBefore, counter.FixedUpdates);
        Assert.Equal(0f, counter.LastDelta);
        Assert.Equal(0.05f, time.UnscaledDeltaTime, 4);
        int updatesWhilePaused = counter.Updates;

        time.Paused = false;
        host.Step(3); // 250 ms: the wait still has 50 ms to go
        Assert.False(fired);
        host.Step(1);
        // The step before brings the delay to its 300 ms; the flag is read only after this one, so
        // the test does not fix the exact frame.
        host.Step(1);
        Assert.True(fired);
        Assert.Equal(gameBefore + 0.25, time.Time, 6);
        Assert.True(counter.FixedUpdates > fixedBefore);
        Assert.True(updatesWhilePaused >= 100, "the frame loop stopped with the game");
    }
}
