/*
 * Checks the order and number of calls that triggers, events, cells and lists make to their
 * subscribers. A dictionary maps the name of each case to a script and the journal it should
 * leave; Delivery looks a script up by name, lets it write into a new list and compares the joined
 * entries. The facts and theories after it cover what a journal alone cannot show: logged
 * exceptions, subscriptions owned by scene objects or groups, and delayed calls on the game clock.
 * They drive the engine fixture by hand, so time passes only when a test steps the host.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.External;
using R3;

namespace Game.Tests.Framework;

public sealed class SignalTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a fixture lives for one case
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly EngineFixture _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>A record whose value equality must not decide whether a cell notifies.</summary>
    private sealed record Counter(int Count)
    {
        /// <summary>
        /// Declaring the property by hand replaces the init-only one of the record, so a script can
        /// change Count in place. Equality still compares Count.
        /// </summary>
        public int Count { get; set; } = Count;
    }

    private enum Mode
    {
        /// <summary>
        /// Off has the value 0, so a cell built without an argument starts with it and a later
        /// write of Off is an equal write.
        /// </summary>
        Off,
        On,
    }

    /// <summary>
    /// Only the key is passed to the theory; the delegate is fetched from here when the case runs.
    /// Entries stand in the expected text in the order of the calls, so a wrong order fails just as
    /// a missing call does.
    /// </summary>
    private static readonly Dictionary<string, (Action<List<string>> Act, string Expected)> Cases = new()
    {
        ["a trigger remembers nothing"] = (j =>
        {
            var t = new ReactiveTrigger();
            t.Notify();
            t.Subscribe(() => j.Add("first"));
            // The bar marks the moment after the first subscription. Had the earlier Notify been
            // remembered, "first" would stand before it.
            j.Add("|");
            t.Subscribe(() => j.Add("second"));
            t.Notify();
        }, "|,first,second"),

        ["a disposed trigger detaches its subscribers"] = (j =>
        {
            var t = new ReactiveTrigger();
            t.Subscribe(() => j.Add("called"));
            t.Dispose();
            // Notifying and subscribing after disposal must both pass without an exception, and
            // neither the old nor the new callback may run.
            t.Notify();
            t.Subscribe(() => j.Add("late"));
            t.Notify();
        }, ""),

        ["a fresh event delivers its default at once, skipping waits"] = (j =>
        {
            // Without an argument the event holds default(int). Subscribe hands that 0 over during
            // the call itself, while the skipping subscriber waits for a Notify that does not
            // come.
            var e = new ReactiveEvent<int>();
            e.Subscribe(v => j.Add($"s{v}"));
            e.SubscribeWithSkip(v => j.Add($"k{v}"));
        }, "s0"),

        ["equal notifications all arrive"] = (j =>
        {
            var e = new ReactiveEvent<int>();
            e.Subscribe(v => j.Add($"s{v}"));
            e.SubscribeWithSkip(v => j.Add($"k{v}"));
            e.Notify(5);
            // An event does not compare values: the second 5 goes to both subscribers again, in
            // the order they subscribed.
            e.Notify(5);
        }, "s0,s5,k5,s5,k5"),

        ["a late subscriber gets the last value, a skipping one does not"] = (j =>
        {
            var e = new ReactiveEvent<int>(1);
            // The 7 replaces the 1 from the constructor before anybody listens, so 1 is never
            // seen.
            e.Notify(7);
            e.Subscribe(v => j.Add($"s{v}"));
            e.SubscribeWithSkip(v => j.Add($"k{v}"));
        }, "s7"),

        ["once-with-skip takes the next notification only"] = (j =>
        {
            var e = new ReactiveEvent<int>();
            // The stored 0 does not use up the single delivery. Notify(1) does and ends the
            // subscription, so disposing the handle at the end meets one that is already over.
            var handle = e.SubscribeOnceWithSkip(v => j.Add($"o{v}"));
            e.Notify(1);
            e.Notify(2);
            e.Notify(3);
            handle.Dispose();
        }, "o1"),

        ["a disposed handle is not called again"] = (j =>
        {
            var e = new ReactiveEvent<int>();
            var handle = e.Subscribe(v => j.Add($"s{v}"));
            // The s0 in the journal comes from subscribing; the 1 sent after disposal must add
            // nothing.
            handle.Dispose();
            e.Notify(1);
        }, "s0"),

        ["nested notifications finish before the outer one goes on"] = (j =>
        {
            var e = new ReactiveEvent<int>();
            e.SubscribeWithSkip(v =>
            {
                j.Add($"A{v}");
                // This call runs inside A's callback for 1 and reaches both subscribers before it
                // returns. B therefore hears 2 first and 1 last, although 2 was sent later.
                if (v == 1) e.Notify(2);
            });
            e.SubscribeWithSkip(v => j.Add($"B{v}"));
            e.Notify(1);
        }, "A1,A2,B2,B1"),

        ["a disposed event completes subscribers, stores quietly and serves no one"] = (j =>
        {
            var cell = new ReactiveCell<int>(4);
            // The second callback receives the end of the stream, which Dispose must send.
            cell.AsObservable().Subscribe(v => j.Add($"s{v}"), _ => j.Add("completed"));
            cell.Dispose();
            // A disposed cell still stores what it is given, 8 and then 9, but passes neither on.
            // The subscriber added afterwards does not even get the stored value.
            cell.SetValueAndForceNotify(8);
            cell.Value = 9;
            cell.Subscribe(v => j.Add($"late{v}"));
            j.Add($"stored{cell.Value}");

            var e = new ReactiveEvent<int>();
            e.Subscribe(v => j.Add($"e{v}"));
            e.Dispose();
            e.Notify(3);
            e.Subscribe(v => j.Add($"elate{v}"));
        }, "s4,completed,stored9,e0"),

        ["the same record object written twice notifies once"] = (j =>
        {
            var counter = new Counter(1);
            var cell = new ReactiveCell<Counter?>(null);
            cell.Subscribe(c => j.Add(c == null ? "none" : $"c{c.Count}"));
            cell.Value = counter;
            // Changed in place, so the next write brings the same reference with new content and
            // must stay silent. The c2 entry comes from the separate object written after it.
            counter.Count = 2;
            cell.Value = counter;
            cell.Value = new Counter(2); // equal by value, yet another object
        }, "none,c1,c2"),

        ["a list compares by identity, a string by value"] = (j =>
        {
            var list = new List<int>();
            var lists = new ReactiveCell<List<int>>(list);
            lists.Subscribe(l => j.Add($"l{l.Count}"));
            // The list grows before it is written back, so a wrong notification would show as a
            // second l1. The single l1 belongs to the new list.
            list.Add(1);
            lists.Value = list;
            lists.Value = new List<int> { 1 };

            var text = new ReactiveCell<string>("a");
            text.Subscribe(t => j.Add(t));
            // This builds a separate string object with the content of the literal, so silence
            // here proves that content is compared and not the reference.
            text.Value = new string('a', 1);
            text.Value = "b";
        }, "l0,l1,a,b"),

        ["numbers, flags, enumerations and vectors change by value"] = (j =>
        {
            var number = new ReactiveCell<float>(1f);
            var flag = new ReactiveCell<bool>();
            var mode = new ReactiveCell<Mode>();
            var at = new ReactiveCell<Vector2>(new Vector2(1, 2));
            number.Subscribe(v => j.Add($"n{v}"));
            flag.Subscribe(v => j.Add($"f{v}"));
            mode.Subscribe(v => j.Add($"m{v}"));
            at.Subscribe(v => j.Add($"v{v.X}:{v.Y}"));
            // These four writes repeat the starting values and must leave no entry. The journal
            // holds four replays from subscribing, then the four real changes below.
            number.Value = 1f;
            flag.Value = false;
            mode.Value = Mode.Off;
            at.Value = new Vector2(1, 2);
            number.Value = 1.5f;
            flag.Value = true;
            mode.Value = Mode.On;
            at.Value = new Vector2(1, 3);
        }, "n1,fFalse,mOff,v1:2,n1.5,fTrue,mOn,v1:3"),

        ["force-notify delivers an equal value"] = (j =>
        {
            // Typed as the interface, so the forced notification is shown to be reachable without
            // the concrete class.
            IReactiveCell<int> cell = new ReactiveCell<int>(3);
            cell.Subscribe(v => j.Add($"s{v}"));
            cell.SetValueAndForceNotify(3);
        }, "s3,s3"),

        ["two arguments, never notified, deliver defaults"] = (j =>
        {
            var e = new ReactiveEvent<int, string>();
            // The default of the string argument is null, which interpolation would print as
            // nothing; the fallback word makes it visible.
            e.Subscribe((a, b) => j.Add($"{a}:{b ?? "none"}"));
            e.SubscribeWithSkip((a, b) => j.Add($"k{a}:{b}"));
        }, "0:none"),

        ["wider events unpack their entries"] = (j =>
        {
            var two = new ReactiveEvent<int, string>(1, "a");
            two.Subscribe((a, b) => j.Add($"{a}{b}"));
            // Subscripe passes both arguments as one entry with arg1 and arg2. It replays the
            // stored pair on subscribing, as Subscribe does, hence entry1a.
            two.Subscripe(entry => j.Add($"entry{entry.arg1}{entry.arg2}"));
            two.Notify(2, "b");
            two.Notify(2, "b");

            var three = new ReactiveEvent<int, int, int>();
            // The default 0, 0, 0 is skipped, 1, 2, 3 is taken, and 4, 5, 6 finds nobody
            // listening.
            three.SubscribeOnceWithSkip((a, b, c) => j.Add($"{a}{b}{c}"));
            three.Notify(1, 2, 3);
            three.Notify(4, 5, 6);

            var four = new ReactiveEvent<int, int, int, string>(9, 8, 7, "x");
            four.Subscribe((a, b, c, d) => j.Add($"{a}{b}{c}{d}"));
        }, "1a,entry1a,2b,entry2b,2b,entry2b,123,987x"),

        ["a list reports each addition"] = (j =>
        {
            // The initializer adds "old" before anyone subscribes, so it is not reported but does
            // count. The callback runs with the new item already in the list, hence 2 at the first
            // report.
            var list = new ReactiveList<string> { "old" };
            list.SubscribeAdd(s => j.Add($"+{s}:{list.Count}"));
            list.Add("a");
            list.Add("a");
        }, "+a:2,+a:3"),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Delivery(string name)
    {
        var journal = new List<string>();
        Cases[name].Act(journal);
        Assert.Equal(Cases[name].Expected, string.Join(",", journal));
    }

    [Fact]
    public void A_throwing_subscriber_is_logged_and_the_others_still_run()
    {
        var journal = new List<string>();
        var e = new ReactiveEvent<int>();
        // The throwing subscriber comes first, so the second is reached only if Notify contains
        // the exception and goes on.
        e.SubscribeWithSkip(_ => throw new InvalidOperationException("subscriber failed"));
        e.SubscribeWithSkip(v => journal.Add($"second {v}"));

        e.Notify(1);

        Assert.Equal(new[] { "second 1" }, journal);
        // Only the start of the line is compared; whatever the log adds after the message may
        // vary.
        Assert.Contains(_engine.NewLogLines(), l => l.StartsWith("exception: System.InvalidOperationException: subscriber failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_subscription_tied_to_a_scene_object_ends_with_it()
    {
        var journal = new List<string>();
        var t = new ReactiveTrigger();
        var view = new SceneObject("view");
        var marker = view.AddComponent<Probe>();
        // One subscription belongs to the object and the other to a component on it; destroying
        // the object must end both.
        t.Subscribe(() => journal.Add("object")).AddTo(view);
        t.Subscribe(() => journal.Add("component")).AddTo(marker);

        t.Notify();
        SceneObject.Destroy(view);
        // A frame passes between Destroy and the second Notify, so the test does not settle what a
        // notification within the same frame would do.
        _engine.Host.Step();
        t.Notify();

        Assert.Equal(new[] { "object", "component" }, journal);
    }

    [Fact]
    public void A_group_disposes_its_subscriptions_together()
    {
        var journal = new List<string>();
        var t = new ReactiveTrigger();
        var group = new SubscriptionGroup();
        t.Subscribe(() => journal.Add("a")).AddTo(group);
        t.Subscribe(() => journal.Add("b")).AddTo(group);
        t.Notify();
        group.Dispose();
        // The group is already disposed, so adding to it must end the subscription at once, or
        // "late" would enter the journal.
        t.Subscribe(() => journal.Add("late")).AddTo(group);
        t.Notify();

        Assert.Equal(new[] { "a", "b" }, journal);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_delayed_call_without_delay_runs_at_once(float delaySec)
    {
        int calls = 0;
        // With no time to wait the callback runs inside the call, and null comes back because
        // nothing is left to cancel.
        Assert.Null(ReactiveExtensions.DelayedCall(() => calls++, delaySec));
        Assert.Equal(1, calls);
        // A missing callback is accepted as well and gives null.
        Assert.Null(ReactiveExtensions.DelayedCall(null, TimeSpan.Zero));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_call_fires_once_on_the_game_clock_on_the_main_thread_unless_cancelled(bool cancel)
    {
        var calls = new List<string>();
        var main = _engine.Runtime.MainThread;
        var clock = _engine.Runtime.Time;
        double start = clock.Time;

        // The callback records whether at least 0.5 s of game time has passed, with a small
        // allowance for rounding, and whether it runs on the main thread. "True:True" confirms
        // both.
        var handle = ReactiveExtensions.DelayedCall(
            () => calls.Add($"{clock.Time - start >= 0.5 - 1e-6}:{main.IsMainThread}"), 0.5f);
        Assert.NotNull(handle);
        // Stops 0.05 s short of the due time, which shows that the call is not early and leaves
        // room to cancel it.
        _engine.Host.StepSeconds(0.45);
        Assert.Empty(calls);
        if (cancel) handle.Dispose();
        // Runs well past the due time, so a second firing, or one after cancelling, would be
        // caught.
        _engine.Host.StepSeconds(1);

        Assert.Equal(cancel ? Array.Empty<string>() : new[] { "True:True" }, calls);
    }

    /// <summary>
    /// Has no behaviour; it only gives a subscription a component to be tied to.
    /// </summary>
    private sealed class Probe : SceneComponent
    {
    }
}
