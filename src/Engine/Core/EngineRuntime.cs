using Engine.Animation;
using Engine.App;
using Engine.Audio;
using Engine.Input;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;
using R3;

namespace Engine.Core;

// Inside the engine namespaces a bare "Scene" names the Engine.Scene namespace; this names the type.
using Scene = Engine.Scene.Scene;

/// <summary>
/// One running engine: clock, scenes, store, log, input and the services that slot into the frame loop.
/// Hosts call <see cref="Step"/> once per frame on the thread that owns it.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    [ThreadStatic] private static EngineRuntime? _current;

    private readonly List<IEngineSystem> _systems = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<SceneComponent> _destroyComponents = new();
    private readonly List<SceneObject> _destroying = new();
    private List<TaskCompletionSource> _nextFrame = new();
    private List<TaskCompletionSource> _nextFrameSwap = new();
    private List<Action> _nextFrameActions = new();
    private List<Action> _nextFrameActionsSwap = new();
    private bool _shutDown;
    private bool _booted;

    /// <summary>Waits that end early on cancellation, kept for reuse (the main thread's only).</summary>
    internal Stack<CancellableWait> CancellableWaits { get; } = new();

    public EngineRuntime(EngineOptions options)
    {
        Options = options;
        // The folder's lock comes first: a second game on the same folder stops here, before it touches the first one's log.
        DataFolder = DataFolder.Open(options.DataDir);
        Log = new DebugLog(Path.Combine(options.DataDir, "log.txt"), options.LogToConsole, DataFolder.Writable);
        if (options.Banner != null) Log.Info(options.Banner);
        if (!DataFolder.Writable) Log.Warning($"the data folder {options.DataDir} cannot be written: progress will not be saved");
        try
        {
            Store = new SettingsStore(Path.Combine(options.DataDir, "settings.json"), Log, readOnly: !DataFolder.Writable);
        }
        catch
        {
            Log.Dispose();
            DataFolder.Dispose();
            throw;
        }
        MainThread = new MainThreadQueue(Log.Exception);
        Components = new ComponentRegistry(Log.Exception);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(options.AssetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        Random = new SeededRandom(options.Seed);
        App = new AppState();
        if (options.InternetReachable != null) App.InternetReachable = options.InternetReachable;
        else NetworkReachability.WarmUp();
        if (options.Territory != null) App.Territory = options.Territory;
        Input = new InputState();
        FrameStream = new LoopFrameProvider();
        PhysicsStepStream = new LoopFrameProvider();
        Physics = AddSystem(new PhysicsWorld(this));
        Navigation = AddSystem(new Navigation.NavigationSystem(this));
        Animation = AddSystem(new AnimationSystem(this));
        Particles = AddSystem(new ParticleSystem(this));
        UI = AddSystem(new UI.UIEventSystem(this));
        Audio = AddSystem(new AudioSystem(this));
        Attach();
    }

    /// <summary>The engine that runs on this thread.</summary>
    public static EngineRuntime Current => _current ?? throw new InvalidOperationException("No engine runs on this thread.");

    public static EngineRuntime? CurrentOrNull => _current;

    public EngineOptions Options { get; }

    public GameTime Time { get; } = new();

    public SceneManager Scenes { get; }

    public ComponentRegistry Components { get; }

    public SettingsStore Store { get; }

    /// <summary>The data folder of the run, locked for as long as the engine lives.</summary>
    public DataFolder DataFolder { get; }

    public ResourceStore Resources { get; }

    public DebugLog Log { get; }

    public SeededRandom Random { get; }

    public AppState App { get; }

    public InputState Input { get; }

    public MainThreadQueue MainThread { get; }

    public PhysicsWorld Physics { get; }

    public Navigation.NavigationSystem Navigation { get; }

    public AnimationSystem Animation { get; }

    public ParticleSystem Particles { get; }

    /// <summary>The interface: layout, fingers over widgets, selection, clicks, focus.</summary>
    public UI.UIEventSystem UI { get; }

    /// <summary>The floating on-screen stick (with the keyboard's and gamepad's deflection when no finger holds it).</summary>
    public FloatingStick Stick => UI.Stick;

    /// <summary>Sound: the mixer and where its output goes.</summary>
    public AudioSystem Audio { get; }

    /// <summary>The calendar clock the game reads (the system's in a window; a headless run, and a recorded run and its replay, read one of their game time).</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>True while the engine runs the game's code: a frame (<see cref="Step"/>) or the boot.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Called at the start of every frame with its length, before the frame's input is taken (the input recorder).</summary>
    internal Action<double>? BeforeFrame { get; set; }

    /// <summary>The renderers, cameras and lights that a host draws.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>Ticks once per frame, after the components' Update.</summary>
    public LoopFrameProvider FrameStream { get; }

    /// <summary>Ticks once per physics step, after the components' FixedUpdate.</summary>
    public LoopFrameProvider PhysicsStepStream { get; }

    /// <summary>Every frame, on the main thread.</summary>
    public Observable<Unit> EveryFrame => Observable.EveryUpdate(FrameStream);

    /// <summary>Every physics step, on the main thread.</summary>
    public Observable<Unit> EveryPhysicsStep => Observable.EveryUpdate(PhysicsStepStream);

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        _systems.Add(system);
        return system;
    }

    /// <summary>Makes this the engine of the calling thread until the handle is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = _current;
        var previousContext = SynchronizationContext.Current;
        _current = this;
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        return new Restore(previous, previousContext);
    }

    /// <summary>Makes this the engine of the calling thread for good; the thread that creates an engine runs it.</summary>
    public void Attach()
    {
        _current = this;
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    public Task Delay(TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero) return Task.CompletedTask;
        return Task.Delay(delay, Time.Provider);
    }

    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        _nextFrame.Add(tcs);
        return tcs.Task;
    }

    /// <summary>Resumes <paramref name="continuation"/> on the main thread in the next frame, with the frame's other waiters.</summary>
    internal void ResumeNextFrame(Action continuation) => _nextFrameActions.Add(continuation);

    /// <summary>Loads the main scene (build index 0) at once; hosts call this before the first frame.</summary>
    public Scene Boot()
    {
        Log.Info($"engine: start, data in {Options.DataDir}, seed {Options.Seed}");
        _booted = true;
        InFrame = true;
        try
        {
            return Scenes.LoadNow(0);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs one frame covering <paramref name="realDelta"/> seconds.</summary>
    public void Step(double realDelta)
    {
        if (_shutDown) return;
        BeforeFrame?.Invoke(realDelta);
        InFrame = true;
        try
        {
            RunFrame(realDelta);
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunFrame(double realDelta)
    {
        float real = (float)Math.Clamp(realDelta, 0.0, GameTime.MaximumDeltaTime);
        var time = Time;
        float dt = time.Paused ? 0f : real;
        time.UnscaledDeltaTime = real;
        time.UnscaledTime += real;
        time.DeltaTime = dt;
        time.FrameCount++;

        Input.BeginFrame();
        Scenes.CompletePendingLoads();
        time.Provider.Advance(TimeSpan.FromSeconds(dt));
        ResumeFrameWaiters();
        MainThread.Drain();
        Components.RunStarts();
        UI.ProcessInput();

        time.Accumulator += dt;
        int steps = 0;
        time.InPhysicsStep = true;
        // Work done inside a physics step reads the step's length as its delta time.
        time.DeltaTime = GameTime.FixedDeltaTime;
        try
        {
            while (time.Accumulator >= GameTime.FixedDeltaTime - 1e-9 && steps < GameTime.MaxStepsPerFrame)
            {
                time.Accumulator -= GameTime.FixedDeltaTime;
                steps++;
                time.PhysicsStepCount++;
                Components.RunFixedUpdate();
                PhysicsStepStream.Tick();
                foreach (var s in _systems) Guard(s, static (sys, d) => sys.PhysicsStep(d), GameTime.FixedDeltaTime);
            }
        }
        finally
        {
            time.InPhysicsStep = false;
            time.DeltaTime = dt;
        }
        if (steps == GameTime.MaxStepsPerFrame && time.Accumulator > GameTime.FixedDeltaTime) time.Accumulator = 0;
        time.StepsThisFrame = steps;

        Components.RunStarts();
        Components.RunUpdate();
        FrameStream.Tick();
        foreach (var s in _systems) Guard(s, static (sys, d) => sys.Frame(d), dt);
        Components.RunLateUpdate();
        foreach (var s in _systems) Guard(s, static (sys, d) => sys.LateFrame(d), dt);

        EndOfFrame();
    }

    /// <summary>Ends the run: the quit event, then every scene is destroyed, main scene last.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        using (MakeCurrent())
        {
            // A run stopped before it began (broken content, say) has said why; no quit line follows it.
            if (_booted) Log.Info($"engine: quit after {Time.FrameCount} frames, {Time.Time:0.##} s of game time");
            App.RaiseQuitting(Log);
            MainThread.Drain();
            EndOfFrame();
            Scenes.UnloadAll();
            _shutDown = true;
            Store.Save();
        }
    }

    public void Dispose()
    {
        Shutdown();
        Audio.Dispose();
        Log.Dispose();
        DataFolder.Dispose();
        if (_current == this) _current = null;
        if (SynchronizationContext.Current == MainThread) SynchronizationContext.SetSynchronizationContext(null);
    }

    internal void QueueDestroy(SceneObject obj) => _destroyQueue.Add(obj);

    internal void QueueDestroy(SceneComponent component) => _destroyComponents.Add(component);

    private void EndOfFrame()
    {
        Scenes.CompletePendingUnloads();
        // Destroying can queue more (OnDestroy of one object destroying another); keep going until calm.
        while (_destroyQueue.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents.ToArray();
                _destroyComponents.Clear();
                foreach (var c in comps)
                {
                    if (c.Destroyed) continue;
                    c.SceneObject.DestroyComponentNow(c);
                    c.SceneObject.RemoveDestroyedComponent(c);
                }
            }
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroying) obj.DestroyNow();
            _destroying.Clear();
        }
    }

    private void ResumeFrameWaiters()
    {
        if (_nextFrame.Count > 0)
        {
            (_nextFrame, _nextFrameSwap) = (_nextFrameSwap, _nextFrame);
            foreach (var tcs in _nextFrameSwap) tcs.TrySetResult();
            _nextFrameSwap.Clear();
        }
        if (_nextFrameActions.Count > 0)
        {
            (_nextFrameActions, _nextFrameActionsSwap) = (_nextFrameActionsSwap, _nextFrameActions);
            foreach (var action in _nextFrameActionsSwap) MainThread.Post(action);
            _nextFrameActionsSwap.Clear();
        }
    }

    private void Guard(IEngineSystem system, Action<IEngineSystem, float> call, float dt)
    {
        try { call(system, dt); }
        catch (Exception ex) { Log.Exception(ex); }
    }

    private sealed class Restore(EngineRuntime? previous, SynchronizationContext? context) : IDisposable
    {
        public void Dispose()
        {
            _current = previous;
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }
}
