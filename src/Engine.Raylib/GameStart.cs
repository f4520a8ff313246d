using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Raylib;

/// <summary>
/// A game started on a worker thread while the window opens on the host's thread: the engine is made and configured,
/// the caller's hook sees it, the main scene boots and, once the host has said how far the run may go, the first
/// frame runs. None of it draws or touches the window. The host then takes the engine over on its own thread.
/// </summary>
internal sealed class GameStart
{
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _go = new();
    private readonly Vector2 _screen;
    private long? _maxFrames;
    private bool _stepAllowed;
    private EngineRuntime? _runtime;
    private ExceptionDispatchInfo? _failure;
    private Started? _started;

    private GameStart(EngineOptions options, GameDefinition game, Vector2 screen, Func<EngineRuntime, IDisposable?>? hook)
    {
        _screen = screen;
        // As big a stack as the main thread's: the start runs the same code the frames do.
        _thread = new Thread(() => Work(options, game, hook), 8 * 1024 * 1024) { Name = "game start", IsBackground = true };
    }

    /// <summary>What the worker did: the run's clock, started with the first frame, and the frames it ran with their cost.</summary>
    public sealed record Started(Stopwatch Clock, long Frames, long FrameTicks);

    /// <summary>What the hook returned (after <see cref="Finish"/> or <see cref="Engine"/>): the host disposes it when the run ends.</summary>
    public IDisposable? Hooked { get; private set; }

    public static GameStart Begin(EngineOptions options, GameDefinition game, Vector2 screen, Func<EngineRuntime, IDisposable?>? hook)
    {
        var start = new GameStart(options, game, screen, hook);
        start._thread.Start();
        return start;
    }

    /// <summary>Lets the worker run the first frame, unless the run allows none.</summary>
    public void FirstFrame(RunOptions options)
    {
        _maxFrames = options.MaxFrames;
        _stepAllowed = true;
        _go.Set();
    }

    /// <summary>Waits for the worker; the start as it went, or what stopped it, thrown as it was.</summary>
    public Started Finish()
    {
        Join();
        _failure?.Throw();
        return _started!;
    }

    /// <summary>Waits for the worker; the engine when one was made (even if its boot then failed), else what stopped it.</summary>
    public EngineRuntime Engine()
    {
        Join();
        if (_runtime == null) _failure!.Throw();
        return _runtime!;
    }

    /// <summary>Waits for the worker without a frame; the engine when one was made, else null.</summary>
    public EngineRuntime? EngineOrNull()
    {
        Join();
        return _runtime;
    }

    private void Join()
    {
        _go.Set();
        _thread.Join();
    }

    private void Work(EngineOptions options, GameDefinition game, Func<EngineRuntime, IDisposable?>? hook)
    {
        try
        {
            var runtime = game.Start(options);
            _runtime = runtime;
            runtime.Input.ScreenSize = _screen;
            Hooked = hook?.Invoke(runtime);
            runtime.Boot();
            _go.Wait();
            long frames = 0, ticks = 0;
            var clock = Stopwatch.StartNew();
            if (_stepAllowed && !runtime.App.QuitRequested && (_maxFrames is not long max || max > 0))
            {
                int fps = runtime.App.TargetFrameRate;
                long t0 = Stopwatch.GetTimestamp();
                runtime.Step(1.0 / Math.Max(1, fps > 0 ? fps : 60));
                ticks = Stopwatch.GetTimestamp() - t0;
                frames = 1;
            }
            _started = new Started(clock, frames, ticks);
        }
        catch (Exception ex)
        {
            _failure = ExceptionDispatchInfo.Capture(ex);
        }
    }
}
