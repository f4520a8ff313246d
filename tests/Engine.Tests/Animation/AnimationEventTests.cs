/*
 * Checks when, how often and to whom animation events are delivered. The clips have empty pose
 * functions, so only their timing matters. An event reaches listeners registered on the animator
 * by name, or methods of that name on components of the same object. Each test sets up its
 * receivers first, then steps an AnimWorld and counts the calls.
 */
using Engine.Animation;
using Engine.Scene;

namespace Engine.Tests.Animation;

public class AnimationEventTests
{
    /// <summary>
    /// No whole number of the tested frame lengths fits this, so event points fall at shifting
    /// places within frames. It is also shorter than the 0.3 s frame, so one frame can pass the
    /// same point twice.
    /// </summary>
    private const float ClipLength = 0.23f;

    /// <summary>Notes the frame of every call of its private Throw method.</summary>
    private sealed class ThrowCounter : SceneComponent
    {
        public List<long> Frames { get; } = new();

        private void Throw() => Frames.Add(Runtime.Time.FrameCount);
    }

    /// <summary>
    /// Has no Throw method, so its count moves only if an event reaches a method of another name.
    /// </summary>
    private sealed class Bystander : SceneComponent
    {
        public int Calls;

        public void Other() => Calls++;
    }

    /// <summary>
    /// The event point is a fraction of the clip: 0.5 lies 0.115 s into each cycle.
    /// </summary>
    private static AnimatorController LoopWithEvent(float eventPoint, string name = "Throw")
    {
        var clip = new AnimationClip("Loop", ClipLength, loop: true, static (_, _, _) => { }).AddEvent(eventPoint, name);
        var c = new AnimatorController("Events", Array.Empty<string>());
        c.AddState("Loop", clip);
        return c;
    }

    /// <summary>
    /// Four frame lengths, three event points and both ways of receiving give 24 cases.
    /// </summary>
    public static TheoryData<float, float, bool> Cases()
    {
        var data = new TheoryData<float, float, bool>();
        // From smooth frame rates to frames longer than a whole cycle of the clip.
        foreach (var frame in new[] { 1f / 60f, 1f / 24f, 1f / 7f, 0.3f })
        {
            foreach (var point in new[] { 0f, 0.3f, 0.97f })
            {
                data.Add(frame, point, false);
                data.Add(frame, point, true);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Fires_once_per_cycle_in_the_frame_that_passes_its_point(float frameSeconds, float eventPoint, bool viaListener)
    {
        using var world = new AnimWorld(frameSeconds);
        var obj = new SceneObject("Thrower");
        var animator = obj.AddComponent(new Animator(LoopWithEvent(eventPoint)));
        var frames = new List<long>();
        if (viaListener) animator.AddEventListener("Throw", () => frames.Add(world.Runtime.Time.FrameCount));
        else frames = obj.AddComponent<ThrowCounter>().Frames;
        long start = world.Runtime.Time.FrameCount;

        // At least four seconds of play: with 0.3 s frames, 4 / 0.3 rounds up to 14 steps.
        int steps = (int)MathF.Ceiling(4f / frameSeconds);
        // Keep the last frame's end clear of an event point so the expected count is unambiguous.
        while (NearCrossing(steps * (double)frameSeconds, eventPoint)) steps++;
        world.Host.Step(steps);

        double end = steps * (double)frameSeconds;
        var crossings = new List<double>();
        // Lists the expected times from zero on. Point 0.3 gives 0.069, 0.299, 0.529 and so on;
        // point 0 includes the very start.
        for (int k = 0; (k + eventPoint) * ClipLength < end; k++) crossings.Add((k + eventPoint) * ClipLength);
        Assert.Equal(crossings.Count, frames.Count);
        for (int k = 0; k < crossings.Count; k++)
        {
            long frame = frames[k] - start; // 1 for the first frame the animator played
            // Frame n covers the time from n - 1 to n frame lengths. With frames of 1/7 s, the
            // event at 0.299 s belongs to frame 3, which runs from 0.286 to 0.429. The slack
            // absorbs rounding.
            Assert.InRange(crossings[k], (frame - 1) * (double)frameSeconds - 1e-5, frame * (double)frameSeconds + 1e-5);
        }
    }

    /// <summary>
    /// Measures how far the time is from the nearest event, in seconds, and reports less than 0.1
    /// ms. For point 0.3, a time of 0.299 s is 1.3 - 0.3 = 1 whole cycle, so it counts as near.
    /// </summary>
    private static bool NearCrossing(double time, float point)
    {
        double cycles = time / ClipLength - point;
        return Math.Abs(cycles - Math.Round(cycles)) * ClipLength < 1e-4;
    }

    [Fact]
    public void A_clip_that_plays_once_fires_each_event_once_even_at_its_very_end()
    {
        using var world = new AnimWorld(1f / 30f);
        var clip = new AnimationClip("Once", 0.5f, loop: false, static (_, _, _) => { }).AddEvent(0.4f, "Mid").AddEvent(1f, "End");
        var c = new AnimatorController("Once", Array.Empty<string>());
        c.AddState("Once", clip);
        var animator = new SceneObject("A").AddComponent(new Animator(c));
        int mid = 0, end = 0;
        animator.AddEventListener("Mid", () => mid++);
        animator.AddEventListener("End", () => end++);

        // Six times the clip's length, so an event that repeated after the end would be counted.
        world.Host.StepSeconds(3);

        Assert.Equal((1, 1), (mid, end));
    }

    [Fact]
    public void Every_component_with_the_method_receives_it_and_a_missing_receiver_is_logged_once()
    {
        using var world = new AnimWorld();
        var obj = new SceneObject("Thrower");
        var animator = obj.AddComponent(new Animator(LoopWithEvent(0.5f)));
        var first = obj.AddComponent<ThrowCounter>();
        var second = obj.AddComponent<ThrowCounter>();
        var bystander = obj.AddComponent<Bystander>();
        var silent = new SceneObject("Silent").AddComponent(new Animator(LoopWithEvent(0.5f, "Nobody")));

        // Three cycles, with the event at 0.115, 0.345 and 0.575 s.
        world.Host.StepSeconds(ClipLength * 3);

        Assert.Equal(3, first.Frames.Count);
        Assert.Equal(first.Frames, second.Frames);
        Assert.Equal(0, bystander.Calls);
        // The event without a receiver also came up three times, yet only one line may be logged.
        Assert.Single(world.Runtime.Log.Recent, l => l.Contains("'Nobody'") && l.Contains("no receiver"));
    }

    [Fact]
    public void A_receiver_that_disables_the_animator_stops_further_events_and_time()
    {
        using var world = new AnimWorld();
        var obj = new SceneObject("Thrower");
        var animator = obj.AddComponent(new Animator(LoopWithEvent(0.5f)));
        int calls = 0;
        animator.AddEventListener("Throw", () =>
        {
            calls++;
            animator.Enabled = false;
        });

        // The first call comes at 0.115 s; two more would follow within this stretch if the
        // animator kept running.
        world.Host.StepSeconds(ClipLength * 3);
        float frozen = animator.NormalizedTime;
        world.Host.StepSeconds(1);

        Assert.Equal(1, calls);
        Assert.Equal(frozen, animator.NormalizedTime);
    }
}
