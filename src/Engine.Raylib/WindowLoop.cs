using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop's frames in an open window, one after another: apply the window settings, poll the window, step the
/// engine, draw. It keeps the run's figures as it goes. The engine is already booted and attached to this thread.
/// </summary>
internal sealed class WindowLoop
{
    /// <summary>Frames a start may step before its first picture while scenes are still loading.</summary>
    private const int FirstPictureFrames = 10;

    // Frames not counted for the slowest frame: the first second, while the runtime compiles the code it meets.
    private const int SettleFrames = 60;

    // How many of the slowest frames after the first second are kept with what they spent their time on.
    internal const int SlowFramesKept = 5;

    // A minimised window looks for its events this often (restore, close, a signal's quit) and does nothing else.
    private const int MinimisedPollMs = 50;

    // An unfocused window is still seen, so it is drawn, only less often.
    private const int UnfocusedFrameRate = 15;

    private readonly EngineRuntime _runtime;
    private readonly SceneRenderer _renderer;
    private readonly WindowComforts _comforts;
    private readonly DesktopInput _input;
    private readonly Stopwatch _clock;
    private readonly Action<long> _firstPicture;
    private int _appliedFps = -1;
    private int _appliedVSync;
    private long _frames, _stepTicks, _drawTicks, _presentTicks, _over60;
    private double _last, _slowest;
    private bool _shown;
    // The last frame's own parts, and the runtime's counters as the frame began.
    private long _frameStep, _frameDraw, _framePresent;
    private FrameCounters _counters = FrameCounters.Now();
    private readonly List<SlowFrame> _slowFrames = new(SlowFramesKept + 1);

    /// <param name="start">The run's clock and the frames already run (by the start's worker) with their cost.</param>
    /// <param name="firstPicture">Told the frame whose picture is the first one shown.</param>
    public WindowLoop(EngineRuntime runtime, SceneRenderer renderer, WindowComforts comforts, DesktopInput input,
        GameStart.Started start, bool vsyncAtOpen, Action<long> firstPicture)
    {
        _runtime = runtime;
        _renderer = renderer;
        _comforts = comforts;
        _input = input;
        _clock = start.Clock;
        _frames = start.Frames;
        _stepTicks = start.FrameTicks;
        _appliedVSync = vsyncAtOpen ? 1 : 0;
        _firstPicture = firstPicture;
    }

    /// <summary>Frames run so far, those of the start's worker included.</summary>
    public long Frames => _frames;

    /// <summary>The slowest frames after the first second, slowest first, with their parts.</summary>
    public IReadOnlyList<SlowFrame> SlowFrames => _slowFrames;

    /// <summary>Runs frames until the window is closed, the game quits or the frame limit is reached.</summary>
    public void Run(RunOptions options)
    {
        // A frame the start's worker ran is shown (or passed over) first, as if it had just run on this thread.
        if (_frames > 0)
        {
            ApplyWindowSettings();
            Show();
        }
        while (!_runtime.App.QuitRequested && (options.MaxFrames is not long max || _frames < max) && !Rl.WindowShouldClose())
        {
            ApplyWindowSettings();
            if (!Poll(out double dt)) continue;
            Step(dt);
            Show();
        }
    }

    /// <summary>The run's figures: frames per second, average ms per frame in step, draw and present, the slowest frame.</summary>
    public (double Fps, (double Step, double Draw, double Present) AverageMs, (double Ms, long Over60Hz) Slowest) Statistics()
    {
        double seconds = _clock.Elapsed.TotalSeconds;
        double fps = seconds > 0 ? _frames / seconds : 0;
        double ms(long ticks) => _frames > 0 ? ticks * 1000.0 / Stopwatch.Frequency / _frames : 0;
        return (fps, (ms(_stepTicks), ms(_drawTicks), ms(_presentTicks)), (_slowest * 1000, _over60));
    }

    /// <summary>The game's frame rate (lowered while the window is unfocused) and vsync, set on the window when they change.</summary>
    private void ApplyWindowSettings()
    {
        var app = _runtime.App;
        int wantedFps = Rl.IsWindowFocused() ? app.TargetFrameRate : LowerRate(app.TargetFrameRate, UnfocusedFrameRate);
        if (wantedFps != _appliedFps)
        {
            _appliedFps = wantedFps;
            Rl.SetTargetFPS(Math.Max(0, _appliedFps));
        }
        int vsync = app.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVSync)
        {
            _appliedVSync = vsync;
            if (vsync == 1) Rl.SetWindowState(ConfigFlags.VSyncHint);
            else Rl.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// The window's keys, focus and minimising (as pause), and the time since the last frame. False for a minimised
    /// window, which has nothing to show: it is not stepped, only looks for its events now and then.
    /// </summary>
    private bool Poll(out double dt)
    {
        var app = _runtime.App;
        _comforts.Poll(_runtime, _input.TakeKeys());
        app.SetFocus(Rl.IsWindowFocused());
        bool minimised = Rl.IsWindowMinimized();
        app.SetPaused(minimised);
        dt = TimeFrame();
        if (!minimised) return true;
        Thread.Sleep(MinimisedPollMs);
        Rl.PollInputEvents();
        return false;
    }

    /// <summary>Seconds since the last frame, counted for the slowest frame once the run has settled.</summary>
    private double TimeFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double dt = now - _last;
        var counters = FrameCounters.Now();
        if (_frames > SettleFrames)
        {
            _slowest = Math.Max(_slowest, dt);
            if (dt > 1.0 / 60) _over60++;
            KeepIfSlow(new SlowFrame(_frames, _last, dt * 1000, Ms(_frameStep), Ms(_frameDraw), Ms(_framePresent), counters - _counters));
        }
        _last = now;
        _counters = counters;
        return dt;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void KeepIfSlow(in SlowFrame frame)
    {
        if (_slowFrames.Count == SlowFramesKept && frame.Ms <= _slowFrames[^1].Ms) return;
        int at = _slowFrames.Count;
        while (at > 0 && _slowFrames[at - 1].Ms < frame.Ms) at--;
        _slowFrames.Insert(at, frame);
        if (_slowFrames.Count > SlowFramesKept) _slowFrames.RemoveAt(SlowFramesKept);
    }

    private void Step(double dt)
    {
        _runtime.Input.ScreenSize = DesktopHost.ScreenSize();
        _input.Poll(_runtime.Input);
        long t0 = Stopwatch.GetTimestamp();
        _runtime.Step(_frames == 0 ? 1.0 / Math.Max(1, _appliedFps > 0 ? _appliedFps : 60) : dt);
        _frames++;
        _frameStep = Stopwatch.GetTimestamp() - t0;
        _stepTicks += _frameStep;
        _frameDraw = _framePresent = 0;
    }

    /// <summary>
    /// Draws the frame, or presents nothing when it would look as the one on screen. Until the first picture, a frame
    /// whose scenes are still on their way (the main scene asks for the level in its first frame) would show an empty
    /// world: it is passed over for the frame they arrive in.
    /// </summary>
    private void Show()
    {
        if (!_shown && _runtime.Scenes.LoadsPending && _frames < FirstPictureFrames) return;
        long t0 = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        bool drawn = _renderer.Draw(_runtime, _runtime.Input.ScreenSize, always: !_shown);
        long t1 = Stopwatch.GetTimestamp();
        if (drawn) Rl.EndDrawing();
        else KeepPicture();
        _frameDraw = t1 - t0;
        _framePresent = Stopwatch.GetTimestamp() - t1;
        _drawTicks += _frameDraw;
        _presentTicks += _framePresent;
        if (!_shown)
        {
            _shown = true;
            _firstPicture(_frames);
            _runtime.Log.Info($"window: first picture in frame {_frames}");
        }
    }

    /// <summary>
    /// A frame that would look as the one on screen is not presented: the picture stays, the window's events are
    /// read as presenting reads them, and the frame's time is waited out at the frame rate asked for.
    /// </summary>
    private void KeepPicture()
    {
        Rl.PollInputEvents();
        double left = 1.0 / (_appliedFps > 0 ? _appliedFps : 1000) - (_clock.Elapsed.TotalSeconds - _last);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>The slower of a frame rate (0 or less: as fast as it can) and a cap.</summary>
    internal static int LowerRate(int rate, int cap) => rate <= 0 ? cap : Math.Min(rate, cap);
}

/// <summary>
/// One slow frame: when it began (seconds of the run), how long it took, its engine step, building its draw calls
/// and presenting, and what the runtime did meanwhile (collections by generation, methods compiled).
/// </summary>
public readonly record struct SlowFrame(long Frame, double AtSeconds, double Ms, double StepMs, double DrawMs, double PresentMs, FrameCounters During);

/// <summary>The runtime's counters a frame can be read by: collections of each generation and methods compiled (on any thread).</summary>
public readonly record struct FrameCounters(int Gen0, int Gen1, int Gen2, long Compiled)
{
    public static FrameCounters Now() =>
        new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), System.Runtime.JitInfo.GetCompiledMethodCount());

    public static FrameCounters operator -(FrameCounters a, FrameCounters b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Compiled - b.Compiled);
}
