/*
 * Pins how BaseDisposable cleans up what it owns and how awaiters kept by an owner behave once
 * disposed. Node opens the base class to the tests and writes to a shared journal, so the order of
 * clean-up can be compared as text. The disposal rules sit in a static table of named cases, which
 * the Disposal theory runs one by one through a Scenario bound to the current test. The remaining
 * tests work with awaiters directly, stepping the headless engine by hand, since resumed routines
 * run only when it steps.
 */
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Scene;
using Kelmund.Extensions.Async;
using Ostrel.External;

namespace Game.Tests.Framework;

public sealed class LifetimeTreeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the engine and the journal
    /// start fresh and cases cannot see one another's entries.
    /// </summary>
    private readonly EngineFixture _engine = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>A tree node that writes its name to the journal when its own clean-up runs.</summary>
    private sealed class Node(string name, List<string> journal, Action? onDispose = null) : BaseDisposable
    {
        /// <summary>
        /// This and the methods below pass straight through to the base class. They return what was
        /// handed in, or a wrapper of it, and null when the owner refuses.
        /// </summary>
        [return: NotNullIfNotNull(nameof(child))]
        public T? Add<T>(T? child) where T : class, IDisposable => AddUnsafe(child);

        [return: NotNullIfNotNull(nameof(obj))]
        public SceneObject? Attach(SceneObject? obj) => AttachComponent(obj);

        [return: NotNullIfNotNull(nameof(component))]
        public T? Attach<T>(T? component) where T : SceneComponent => AttachComponent(component);

        [return: NotNullIfNotNull(nameof(awaiter))]
        public IAwaiter? Keep(IAwaiter? awaiter) => KeepOperation(awaiter);

        [return: NotNullIfNotNull(nameof(awaiter))]
        public IAwaiter<T>? Keep<T>(IAwaiter<T>? awaiter) => KeepOperation(awaiter);

        [return: NotNullIfNotNull(nameof(task))]
        public IAwaiter? Keep(Task? task) => KeepOperation(task);

        [return: NotNullIfNotNull(nameof(task))]
        public IAwaiter<T>? Keep<T>(Task<T>? task) => KeepOperation(task);

        public int Tracked => TrackedOperationCount;

        protected override void OnDispose()
        {
            // The name is written before the callback runs, so a callback that throws still leaves
            // its node in the journal.
            base.OnDispose();
            journal.Add(name);
            onDispose?.Invoke();
        }
    }

    /// <summary>
    /// Throws from Dispose itself, unlike a Node whose callback throws inside OnDispose. The two
    /// are treated differently, as the failing-child and throwing-OnDispose cases show.
    /// </summary>
    private sealed class FailingChild : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("child failed");
    }

    private sealed class Marker : SceneComponent
    {
    }

    /// <summary>
    /// The case table is static and cannot reach a test's fields, so this hands the running test's
    /// journal and engine to the case.
    /// </summary>
    private sealed class Scenario(LifetimeTreeTests tests)
    {
        public Node New(string name, Action? onDispose = null) => new(name, tests._journal, onDispose);

        public void Note(string entry) => tests._journal.Add(entry);

        public void Step() => tests._engine.Host.Step();

        public static string Result(object? added) => added == null ? "refused" : "kept";
    }

    /// <summary>
    /// Journal is the expected entries joined by commas. Log is the expected new log lines in
    /// order; a line ending in * is compared only up to the star.
    /// </summary>
    private sealed record Case(Action<Scenario> Act, string Journal, params string[] Log);

    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["second dispose does nothing"] = new(s =>
        {
            var owner = s.New("owner");
            owner.Dispose();
            owner.Dispose();
        }, "owner"),

        ["children go last to first, before the owner"] = new(s =>
        {
            var owner = s.New("owner");
            owner.Add(s.New("A"));
            owner.Add(s.New("B"));
            owner.Add(s.New("C"));
            owner.Dispose();
        }, "C,B,A,owner"),

        ["a disposed owner refuses a child and leaves it alone"] = new(s =>
        {
            var owner = s.New("owner");
            owner.Dispose();
            // The journal has no "late" entry, so the refused child was not disposed: it still
            // belongs to the caller.
            s.Note(Scenario.Result(owner.Add(s.New("late"))));
        }, "owner,refused", "disposed"),

        ["adding none is silent and an empty owner disposes"] = new(s =>
        {
            var owner = s.New("owner");
            // Adding null gives back null but logs nothing, unlike attaching or keeping null,
            // which log a line in the cases further down.
            s.Note(Scenario.Result(owner.Add<IDisposable>(null)));
            owner.Dispose();
        }, "refused,owner"),

        ["a child disposed early is cleaned up once"] = new(s =>
        {
            var owner = s.New("owner");
            // The owner's own pass comes later and must not write "child" a second time.
            owner.Add(s.New("child")).Dispose();
            owner.Dispose();
        }, "child,owner"),

        ["a child that disposes its owner starts no second pass"] = new(s =>
        {
            // Declared before it is assigned so that A's callback can capture the variable; by the
            // time the callback runs it holds the owner.
            Node owner = null!;
            owner = s.New("owner");
            owner.Add(s.New("A", () => owner.Dispose()));
            owner.Add(s.New("B"));
            // B goes first, then A, whose callback calls Dispose on the owner in mid-pass. That
            // inner call returns without effect and the outer pass finishes, so the owner is
            // written once and last.
            owner.Dispose();
        }, "B,A,owner"),

        ["a failing child stops the pass for good"] = new(s =>
        {
            var owner = s.New("owner");
            var obj = new SceneObject("attached");
            owner.Attach(obj);
            owner.Add(s.New("A"));
            // Added last, so it is disposed first. Its exception reaches the caller before A, the
            // owner's own clean-up or the attached object have had their turn.
            owner.Add(new FailingChild());
            try
            {
                owner.Dispose();
            }
            catch (InvalidOperationException)
            {
                s.Note("threw");
            }
            // The owner already counts as disposed, so a second call does not pick up where the
            // first one stopped: A and the owner stay out of the journal and the object survives.
            owner.Dispose();
            s.Step();
            s.Note(obj.Exists ? "object kept" : "object destroyed");
        }, "threw,object kept"),

        ["a throwing OnDispose is logged and engine objects still go"] = new(s =>
        {
            // Here the exception is caught and logged rather than passed on, and the attached
            // object is destroyed all the same. The star in the expected line covers the rest of
            // the exception's text.
            var owner = s.New("owner", () => throw new InvalidOperationException("bad clean-up"));
            var obj = new SceneObject("attached");
            owner.Attach(obj);
            owner.Dispose();
            s.Step();
            s.Note(obj.Exists ? "object kept" : "object destroyed");
        }, "owner,object destroyed", "This exception can be ignored. Disposable of Node: System.InvalidOperationException: bad clean-up*"),

        ["engine objects gone already are skipped, the rest destroyed"] = new(s =>
        {
            var owner = s.New("owner");
            var gone = new SceneObject("gone");
            var holder = new SceneObject("holder");
            var marker = holder.AddComponent<Marker>();
            owner.Attach(gone);
            // Attaching a component hands over only that component: the object that holds it must
            // outlive the owner.
            owner.Attach(marker);
            SceneObject.Destroy(gone);
            // Lets the destruction take effect, so the owner meets an object that is already gone.
            s.Step();
            owner.Dispose();
            s.Step();
            s.Note(marker.Exists ? "component kept" : "component destroyed");
            s.Note(holder.Exists ? "holder kept" : "holder destroyed");
        }, "owner,component destroyed,holder kept"),

        ["missing or destroyed engine objects are refused"] = new(s =>
        {
            var owner = s.New("owner");
            var obj = new SceneObject("short-lived");
            SceneObject.Destroy(obj);
            s.Step();
            // The cast picks the SceneObject overload, which a bare null would leave open. A
            // destroyed object is refused with the same message as null.
            s.Note(Scenario.Result(owner.Attach((SceneObject?)null)));
            s.Note(Scenario.Result(owner.Attach(obj)));
            owner.Dispose();
            s.Note(Scenario.Result(owner.Attach(new SceneObject("late"))));
        }, "refused,refused,owner,refused", "can't add null object", "can't add null object", "disposed"),

        ["missing operations and a disposed owner refuse to keep"] = new(s =>
        {
            var owner = s.New("owner");
            s.Note(Scenario.Result(owner.Keep((Task?)null)));
            s.Note(Scenario.Result(owner.Keep((IAwaiter?)null)));
            owner.Dispose();
            // Even a finished task is refused here, although a living owner would return it
            // completed.
            s.Note(Scenario.Result(owner.Keep(Task.CompletedTask)));
        }, "refused,refused,owner,refused", "can't keep null operation", "can't keep null operation", "disposed"),
    };

    /// <summary>
    /// Only the names go to the theory; Disposal looks up the case itself, which holds a delegate.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Disposal(string name)
    {
        var c = Cases[name];
        c.Act(new Scenario(this));

        Assert.Equal(c.Journal, string.Join(",", _journal));
        // Only lines written after the fixture's start-up count, because its constructor marks the
        // log once the engine is set up.
        var log = _engine.NewLogLines();
        // Comparing the counts first makes an unexpected extra line fail the case and keeps the
        // indexing below in range.
        Assert.Equal(c.Log.Length, log.Count);
        for (int i = 0; i < log.Count; i++)
        {
            string expected = c.Log[i];
            if (expected.EndsWith('*')) Assert.StartsWith(expected[..^1], log[i]);
            else Assert.Equal(expected, log[i]);
        }
    }

    [Fact]
    public void Operations_already_complete_are_returned_untracked()
    {
        var owner = new Node("owner", _journal);
        var done = Task.FromResult(3).AsDisposable();

        // The same object must come back through both overloads. A plain Task has to be wrapped
        // first, so for it only IsCompleted can be checked.
        Assert.Same(done, owner.Keep((IAwaiter)done));
        Assert.Same(done, owner.Keep<int>(done));
        var wrapped = owner.Keep(Task.CompletedTask);
        Assert.True(wrapped.IsCompleted);
        Assert.Equal(0, owner.Tracked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kept_wait_resumes_on_the_main_thread_unless_its_owner_is_disposed_first(bool disposeWhilePending)
    {
        var owner = new Node("owner", _journal);
        var main = _engine.Runtime.MainThread;

        async Task Routine()
        {
            _journal.Add("start");
            await owner.Keep(Wait.Milliseconds(100));
            _journal.Add(main.IsMainThread ? "resumed on main" : "resumed elsewhere");
        }

        // The routine runs on this thread up to its first unfinished await, so the wait is already
        // tracked on the next line.
        _ = Routine();
        Assert.Equal(1, owner.Tracked);
        // Half of the 100 ms wait has passed when the owner may be disposed. The later 0.3 seconds
        // carry the clock well beyond its end, so a wait that was still alive would have resumed.
        _engine.Host.StepSeconds(0.05);
        if (disposeWhilePending) owner.Dispose();
        _engine.Host.StepSeconds(0.3);

        Assert.Equal(disposeWhilePending ? "start,owner" : "start,resumed on main", string.Join(",", _journal));
        // The operation leaves the tracked set either way, by finishing or by its owner's
        // disposal.
        Assert.Equal(0, owner.Tracked);
    }

    public static TheoryData<string> Wrappers => new() { "task", "awaiter" };

    [Theory]
    [MemberData(nameof(Wrappers))]
    public void A_disposed_wrapper_of_a_finished_operation_does_not_resume_the_routine_awaiting_it(string kind)
    {
        // The second kind wraps an awaiter instead of a task; the cast to IAwaiter selects that
        // overload.
        IDisposableAwaiter wrapper = kind == "task" ? Task.CompletedTask.AsDisposable() : ((IAwaiter)Task.CompletedTask.AsDisposable()).AsDisposable();
        wrapper.Dispose();

        async Task Routine()
        {
            await wrapper;
            _journal.Add("resumed");
        }

        _ = Routine();
        // Leaves three steps in which a continuation that had been queued would run.
        _engine.Host.Step(3);

        // Disposal hides the finished state. If IsCompleted were true, the await would go straight
        // on without registering a continuation, and the routine would resume.
        Assert.False(wrapper.IsCompleted);
        Assert.Empty(_journal);
    }

    [Fact]
    public void A_kept_task_completed_on_another_thread_resumes_on_the_main_thread_with_its_result()
    {
        var owner = new Node("owner", _journal);
        var source = new TaskCompletionSource<int>();
        var viaAwaiter = new TaskCompletionSource<int>();
        var main = _engine.Runtime.MainThread;

        async Task Routine(IAwaiter<int> operation, string label)
        {
            int value = await operation;
            _journal.Add($"{label} {value} {(main.IsMainThread ? "main" : "elsewhere")}");
        }

        _ = Routine(owner.Keep(source.Task), "task");
        // The explicit type argument selects the overload for awaiters with a result, so both
        // wrappers are covered side by side.
        _ = Routine(owner.Keep<int>(viaAwaiter.Task.AsDisposable()), "awaiter");
        Assert.Equal(2, owner.Tracked);

        OnWorkerThread(() =>
        {
            source.SetResult(42);
            viaAwaiter.SetResult(7);
        });
        // The worker has finished by now, so both results are set, yet nothing has resumed: the
        // continuations wait for the engine's next step.
        Assert.Empty(_journal);

        _engine.Host.Step();
        Assert.Equal(new[] { "task 42 main", "awaiter 7 main" }, _journal);
        Assert.Equal(0, owner.Tracked);
    }

    [Fact]
    public void A_disposed_awaiter_drops_continuations_already_on_their_way_and_later_ones()
    {
        var source = new TaskCompletionSource();
        var awaiter = source.Task.AsDisposable();
        awaiter.OnCompleted(() => _journal.Add("early"));

        // Completes the task while the awaiter is still alive, so "early" is on its way but cannot
        // run before the engine steps. Disposing it before that step is what drops it.
        OnWorkerThread(source.SetResult);
        awaiter.Dispose();
        awaiter.OnCompleted(() => _journal.Add("late"));
        _engine.Host.Step();

        // A new awaiter over the same finished task calls back at once, without a step. This shows
        // that disposal silences only the one awaiter and leaves the task usable.
        var fresh = source.Task.AsDisposable();
        fresh.OnCompleted(() => _journal.Add("completed runs at once"));

        Assert.Equal("completed runs at once", string.Join(",", _journal));
    }

    /// <summary>
    /// Joins the thread before returning, so callers can rely on the work being done while the main
    /// thread has not stepped the engine.
    /// </summary>
    private static void OnWorkerThread(Action work)
    {
        var worker = new Thread(() => work());
        worker.Start();
        worker.Join();
    }
}
