/*
 * Checks the frame loop through a TestHost: fixed physics steps, component callbacks, waits,
 * timers, posted work and repeatable random runs. A test sets the frame length, steps the host by
 * hand and compares counters or logs that components and async routines filled in. Routines run at
 * once up to their first await and resume only while the host steps, so the order of starting,
 * destroying and stepping decides each result.
 */
using Engine.Core;
using Engine.Scene;

namespace Engine.Tests.Core;

public class LoopTests
{
    private sealed class StepCounter : SceneComponent
    {
        public int Steps;
        public int Frames;
        protected internal override void FixedUpdate() => Steps++;
        protected internal override void Update() => Frames++;
    }

    /// <summary>
    /// At 1/60 s a frame is shorter than a step, so the leftover time must carry over for 60 frames
    /// to give 1 / 0.02 = 50 steps.
    /// </summary>
    [Theory]
    // frame length, frames, physics steps expected in all (0.02 s each)
    [InlineData(1 / 60.0, 60, 50)]
    [InlineData(1 / 30.0, 30, 50)]
    [InlineData(0.1, 10, 50)]
    // a stall is cut to a third of a second: at most 16 steps per frame, the rest dropped
    [InlineData(5.0, 1, 16)]
    public void Physics_steps_follow_game_time(double frame, int frames, int expectedSteps)
    {
        using var t = new TestHost();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        t.Host.FrameSeconds = (float)frame;
        t.Step(frames);
        Assert.Equal(expectedSteps, counter.Steps);
        Assert.Equal(expectedSteps, (int)t.Runtime.Time.PhysicsStepCount);
        Assert.True(t.Runtime.Time.StepsThisFrame <= GameTime.MaxStepsPerFrame);
    }

    private sealed class DeltaReader : SceneComponent
    {
        /// <summary>
        /// A set keeps one copy of each value, so a single entry at the end means that each call
        /// saw the same delta.
        /// </summary>
        public readonly HashSet<float> InSteps = new();
        public readonly HashSet<float> InFrames = new();
        protected internal override void FixedUpdate() => InSteps.Add(Runtime.Time.DeltaTime);
        protected internal override void Update() => InFrames.Add(Runtime.Time.DeltaTime);
    }

    [Fact]
    public void Inside_a_physics_step_the_delta_time_is_the_steps_length_and_outside_it_the_frames()
    {
        using var t = new TestHost();
        var reader = new SceneObject("r").AddComponent<DeltaReader>();
        // Subscribers to the physics stream add to the same set as FixedUpdate, so both must see
        // the step's length.
        using var _ = R3.ObservableSubscribeExtensions.Subscribe(t.Runtime.EveryPhysicsStep, _ => reader.InSteps.Add(t.Runtime.Time.DeltaTime));
        // The frame length differs from the 0.02 s step, so a mixed-up delta would show as a
        // second entry.
        t.Host.FrameSeconds = 0.05f;
        t.Step(10);
        Assert.Equal(new[] { GameTime.FixedDeltaTime }, reader.InSteps);
        Assert.Equal(new[] { 0.05f }, reader.InFrames);
    }

    [Fact]
    public void A_per_frame_routine_tied_to_its_object_ends_when_the_object_is_destroyed()
    {
        using var t = new TestHost();
        var obj = new SceneObject("flier");
        int frames = 0;
        bool ended = false;

        async void Fly()
        {
            // The token is taken once, while the object is alive. When it is cancelled the wait
            // answers false, which ends the loop without an exception.
            var token = obj.DestroyToken;
            while (await Wait.NextFrame(token)) frames++;
            ended = true;
        }

        Fly();
        t.Step(5);
        SceneObject.Destroy(obj);
        t.Step(); // destroyed at the end of this frame
        int atDestroy = frames;
        t.Step(5);

        Assert.True(ended);
        Assert.Equal(atDestroy, frames);
        // Five whole frames count for certain; the frame that ends in the destruction may add one
        // more.
        Assert.InRange(atDestroy, 5, 6);
        SceneObject.DestroyImmediate(obj);
        Assert.True(obj.DestroyToken.IsCancellationRequested, "a gone object's token is cancelled already");
    }

    [Fact]
    public void A_timed_wait_tied_to_an_object_answers_false_once_the_object_is_gone()
    {
        using var t = new TestHost();
        var obj = new SceneObject("fx");
        var results = new List<bool>();

        async void Wait2(int ms) => results.Add(await Wait.Milliseconds(ms, obj.DestroyToken));

        // The 100 ms wait ends inside the first half second and answers true. The 1000 ms wait is
        // still open when the object goes and answers false.
        Wait2(100);
        Wait2(1000);
        t.Host.StepSeconds(0.5);
        SceneObject.Destroy(obj);
        t.Host.StepSeconds(1);

        Assert.Equal(new[] { true, false }, results);
        // A cancelled wait must not be logged as an error; leaving off the first letter matches
        // both spellings, with and without a capital.
        Assert.DoesNotContain(t.Runtime.Log.Recent, l => l.Contains("xception"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_ended_by_its_objects_destruction_resumes_later_on_the_loop_never_inside_the_destruction(bool timed)
    {
        using var t = new TestHost();
        var obj = new SceneObject("fx");
        var results = new List<bool>();

        async void Routine()
        {
            var token = obj.DestroyToken;
            results.Add(timed ? await Wait.Milliseconds(1000, token) : await Wait.NextFrame(token));
        }

        Routine();
        SceneObject.DestroyImmediate(obj);
        // Destruction cancels the token, but code after the await must not run inside that call,
        // where it would meet a half-destroyed object; it waits for the next step.
        Assert.Empty(results);
        t.Step();

        Assert.Equal(new[] { false }, results);
        t.Host.StepSeconds(1.5); // the frame or the time that was waited for passes: nothing more
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void A_component_added_this_frame_first_updates_next_frame_after_start()
    {
        using var t = new TestHost();
        var log = new List<string>();
        // Awake and OnEnable run inside AddComponent, before any frame, while Start waits for the
        // first step and comes just before Update.
        var c = new SceneObject("c").AddComponent(new Recorder(log));
        Assert.Equal(new[] { "awake", "enable" }, log);
        t.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, log);
    }

    private sealed class Recorder(List<string> log) : SceneComponent
    {
        protected internal override void Awake() => log.Add("awake");
        protected internal override void OnEnable() => log.Add("enable");
        protected internal override void Start() => log.Add("start");
        protected internal override void Update() => log.Add("update");
        protected internal override void OnDisable() => log.Add("disable");
        protected internal override void OnDestroy() => log.Add("destroy");
    }

    [Fact]
    public void A_wait_resumes_in_the_first_frame_after_its_time_on_the_main_thread()
    {
        using var t = new TestHost();
        t.Host.FrameSeconds = 0.05f; // 50 ms frames: 300 ms are reached at the end of frame 6
        // Frame numbers and times are not negative, so -1 means the routine has not resumed yet.
        long resumedFrame = -1;
        double resumedAt = -1;
        int thread = -1;
        async Task Routine()
        {
            await Wait.Milliseconds(300);
            resumedFrame = t.Runtime.Time.FrameCount;
            resumedAt = t.Runtime.Time.Time;
            thread = Environment.CurrentManagedThreadId;
        }
        _ = Routine();
        t.Step(5);
        Assert.Equal(-1, resumedFrame);
        t.Step();
        Assert.Equal(6, resumedFrame);
        // The small allowance covers rounding when frame lengths are added up.
        Assert.True(resumedAt >= 0.3 - 1e-6);
        // Step runs the loop on the calling thread, so the test's own thread is the main thread
        // here.
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    /// <summary>
    /// Both kinds of frame wait must resume at the same moment, so code can change from one to the
    /// other without shifting a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frame_yield_resumes_in_the_next_frame(bool allocationFree)
    {
        using var t = new TestHost();
        var frames = new List<long>();
        async Task Routine()
        {
            frames.Add(t.Runtime.Time.FrameCount);
            if (allocationFree) await Wait.Frame();
            else await Wait.NextFrame();
            frames.Add(t.Runtime.Time.FrameCount);
            if (allocationFree) await Wait.Frame();
            else await Wait.NextFrame();
            frames.Add(t.Runtime.Time.FrameCount);
        }
        // Two frames pass first, so the routine starts at count 2 and its two waits must end at 3
        // and 4.
        t.Step(2);
        _ = Routine();
        Assert.Single(frames);
        t.Step();
        Assert.Equal(new long[] { 2, 3 }, frames);
        t.Step();
        Assert.Equal(new long[] { 2, 3, 4 }, frames);
    }

    [Fact]
    public void Timers_fire_on_the_main_thread_in_due_order_and_work_from_other_threads_runs_next_frame()
    {
        using var t = new TestHost();
        var fired = new List<(string Name, int Thread)>();
        var provider = t.Runtime.Time.Provider;
        // The later timer is created first, so firing in order of creation would fail the test.
        // The infinite period makes each timer fire once.
        using var late = provider.CreateTimer(_ => fired.Add(("late", Environment.CurrentManagedThreadId)), null, TimeSpan.FromMilliseconds(40), Timeout.InfiniteTimeSpan);
        using var early = provider.CreateTimer(_ => fired.Add(("early", Environment.CurrentManagedThreadId)), null, TimeSpan.FromMilliseconds(20), Timeout.InfiniteTimeSpan);
        var posted = false;
        var other = new Thread(() => t.Runtime.MainThread.Post(() => { posted = true; fired.Add(("posted", Environment.CurrentManagedThreadId)); }));
        other.Start();
        // After the join the work has surely been posted, so the check below proves that Post only
        // queues it.
        other.Join();
        Assert.False(posted);
        t.Step(3); // 50 ms
        // Both sides are sorted because the place of the posted work among the timers is left
        // open; only early before late is required.
        Assert.Equal(new[] { "posted", "early", "late" }.Order(), fired.Select(f => f.Name).Order());
        Assert.True(fired.FindIndex(f => f.Name == "early") < fired.FindIndex(f => f.Name == "late"));
        Assert.All(fired, f => Assert.Equal(Environment.CurrentManagedThreadId, f.Thread));
    }

    [Fact]
    public void Frame_and_physics_streams_tick_with_the_loop()
    {
        using var t = new TestHost();
        int frames = 0, steps = 0;
        using var a = R3.ObservableSubscribeExtensions.Subscribe(t.Runtime.EveryFrame, _ => frames++);
        using var b = R3.ObservableSubscribeExtensions.Subscribe(t.Runtime.EveryPhysicsStep, _ => steps++);
        // Each 0.04 s frame holds two 0.02 s steps, so ten frames give 20.
        t.Host.FrameSeconds = 0.04f;
        t.Step(10);
        Assert.Equal(10, frames);
        Assert.Equal(20, steps);
    }

    [Fact]
    public void Two_runs_with_the_same_seed_end_in_the_same_state()
    {
        // Each run gets its own host and seed, and the walkers' final positions joined as text
        // stand for its state.
        string Run(int seed)
        {
            using var t = new TestHost(seed: seed);
            var walkers = Enumerable.Range(0, 20).Select(i => new SceneObject($"w{i}").AddComponent<RandomWalker>()).ToList();
            t.Step(300);
            return string.Join(";", walkers.Select(w => w.Transform.Position.ToString()));
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    private sealed class RandomWalker : SceneComponent
    {
        protected internal override void FixedUpdate()
        {
            // The walkers share the runtime's generator, so equal runs also need them to be
            // updated in the same order each time.
            var r = Runtime.Random;
            Transform.Position += new System.Numerics.Vector3(r.Range(-1f, 1f), 0, r.Range(-1f, 1f)) * 0.1f;
        }
    }
}
