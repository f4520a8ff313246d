using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Runs the engine in a real window: real frame time, the frame-rate settings of <see cref="AppState"/>,
/// window focus and minimising reported as focus and pause, closing the window as quit, sound through
/// the sound device where there is one.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>Frames a start may step before its first picture while scenes are still loading.</summary>
    private const int FirstPictureFrames = 10;

    // Frames not counted for the slowest frame: the first second, while the runtime compiles the code it meets.
    private const int SettleFrames = 60;

    // A minimised window looks for its events this often (restore, close, a signal's quit) and does nothing else.
    private const int MinimisedPollMs = 50;

    // An unfocused window is still seen, so it is drawn, only less often.
    private const int UnfocusedFrameRate = 15;

    private readonly DesktopOptions _desktop;
    private readonly GameStart? _start;
    private EngineRuntime? _runtime;
    private bool _ran;

    public DesktopHost(EngineOptions options, GameDefinition game, DesktopOptions? desktop = null)
    {
        _desktop = desktop ?? new DesktopOptions();
        _runtime = game.Start(options);
        _runtime.Input.ScreenSize = new Vector2(_desktop.Width, _desktop.Height);
    }

    private DesktopHost(GameStart start, DesktopOptions desktop)
    {
        _desktop = desktop;
        _start = start;
    }

    /// <summary>
    /// Starts the game on a worker thread at once, while <see cref="Run"/> opens the window: the engine is made (the
    /// content checked, the store read), <paramref name="started"/> is handed it (what it returns is disposed when the
    /// run ends), and its main scene boots and runs the first frame. The window stays hidden until all that is
    /// through, so a start that fails ends the run as before, thrown by <see cref="Run"/> with no window shown.
    /// </summary>
    public static DesktopHost StartWhileWindowOpens(EngineOptions options, GameDefinition game, DesktopOptions? desktop = null,
        Func<EngineRuntime, IDisposable?>? started = null)
    {
        var settings = desktop ?? new DesktopOptions();
        return new DesktopHost(GameStart.Begin(options, game, new Vector2(settings.Width, settings.Height), started), settings);
    }

    /// <summary>The engine; a host that starts the game on a worker waits for that start (and throws what stopped it).</summary>
    public EngineRuntime Runtime => _runtime ??= _start!.Engine();

    /// <summary>Frames per second measured over the run (0 before a run).</summary>
    public double MeasuredFps { get; private set; }

    /// <summary>Average milliseconds per frame spent in the engine's frame, in building the draw calls, and in presenting (GPU work and swap).</summary>
    public (double Step, double Draw, double Present) AverageMs { get; private set; }

    /// <summary>
    /// The longest time between two frames after the first second of the run (its first frames compile code), in
    /// ms, and how many of those frames took longer than a 60 Hz frame.
    /// </summary>
    public (double Ms, long Over60Hz) SlowestFrame { get; private set; }

    /// <summary>The frame whose picture was the first one shown (null before it).</summary>
    public long? FirstPictureFrame { get; private set; }

    /// <summary>Draw calls and instances of the last frame's world pass.</summary>
    public (int Calls, int Instances) LastWorldDraw { get; private set; }

    /// <summary>Frames whose world was shown from the picture of a still world, and frames not presented at all as nothing had changed.</summary>
    public (long StillWorld, long Kept) StillFrames { get; private set; }

    /// <summary>Why no window can be opened here, or null when a display seems to be there.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : NoDisplayMessage("no display (DISPLAY and WAYLAND_DISPLAY are not set)");
    }

    private static string NoDisplayMessage(string why) =>
        $"cannot open a window: {why}; run with --headless, or under xvfb-run -a -s \"-screen 0 1280x1024x24\"";

    /// <summary>
    /// Opens the window, runs until the window is closed, the game quits or the frame limit is reached,
    /// runs the quit event and closes the window. Returns the frames run.
    /// </summary>
    /// <exception cref="DisplayUnavailableException">No window could be opened.</exception>
    public long Run(RunOptions options)
    {
        if (_ran) throw new InvalidOperationException("A desktop host runs once.");
        _ran = true;
        var problem = DisplayProblem();
        if (problem != null)
        {
            // A start that failed is said first, as when it ran before any window was asked for.
            _ = Runtime;
            throw new DisplayUnavailableException(problem);
        }
        // The first frame may now run on the start's worker. The window opens with vsync, as the engine starts; the loop then applies the game's choice.
        bool vsyncAtOpen = _runtime == null || _runtime.App.VSyncCount > 0;
        _start?.FirstFrame(options);

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib would otherwise wait inside its event poll while the window is minimised, deaf to a quit asked from
        // elsewhere (SIGTERM at logout) until the window is restored; the loop below idles a minimised window itself.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (vsyncAtOpen) flags |= ConfigFlags.VSyncHint;
        if (_start != null) flags |= ConfigFlags.HiddenWindow;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(_desktop.Width, _desktop.Height, _desktop.Title);
        if (!Rl.IsWindowReady())
        {
            _ = Runtime;
            throw new DisplayUnavailableException(NoDisplayMessage("the window system refused to open a window"));
        }
        if (_desktop.Icon != null) WindowIcon.Set(_desktop.Icon);

        SceneRenderer? renderer = null;
        WindowComforts? comforts = null;
        long frames = 0;
        try
        {
            // The renderer needs only the window: it is made while the start's worker may still be busy.
            try
            {
                renderer = new SceneRenderer { ReuseStillWorld = _desktop.KeepStillPictures };
            }
            catch (DisplayUnavailableException)
            {
                // A start that failed is said first.
                _start?.Finish();
                throw;
            }
            var started = _start?.Finish();
            if (started != null) Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            comforts = new WindowComforts();
            comforts.Open(Runtime);
            if (_desktop.Sound && RaylibAudioSink.TryOpen(Runtime.Log, Runtime.Audio.Mixer.SampleRate) is { } sink) Runtime.Audio.UseSink(sink);
            var input = new DesktopInput(new RaylibWindowInput(Runtime.Log));
            int appliedFps = -1;
            int appliedVSync = vsyncAtOpen ? 1 : 0;
            Runtime.Input.ScreenSize = ScreenSize();
            Runtime.Attach();
            if (started == null) Runtime.Boot();

            long stepTicks = started?.FrameTicks ?? 0, drawTicks = 0, presentTicks = 0;
            bool shown = FirstPictureFrame != null;
            var clock = started?.Clock ?? Stopwatch.StartNew();
            double last = 0, slowest = 0;
            long over60 = 0;
            var startedAt = started != null ? 0 : clock.Elapsed.TotalSeconds;
            // A frame the worker ran is shown (or passed over) here, as if it had just run on this thread.
            frames = started?.Frames ?? 0;
            bool steppedElsewhere = frames > 0;
            while (steppedElsewhere || (!Runtime.App.QuitRequested && (options.MaxFrames is not long max || frames < max)))
            {
                if (!steppedElsewhere && Rl.WindowShouldClose()) break;
                var app = Runtime.App;
                int wantedFps = Rl.IsWindowFocused() ? app.TargetFrameRate : LowerRate(app.TargetFrameRate, UnfocusedFrameRate);
                if (wantedFps != appliedFps)
                {
                    appliedFps = wantedFps;
                    Rl.SetTargetFPS(Math.Max(0, appliedFps));
                }
                int vsync = app.VSyncCount > 0 ? 1 : 0;
                if (vsync != appliedVSync)
                {
                    appliedVSync = vsync;
                    if (vsync == 1) Rl.SetWindowState(ConfigFlags.VSyncHint);
                    else Rl.ClearWindowState(ConfigFlags.VSyncHint);
                }
                long t0 = 0, t1 = 0;
                if (steppedElsewhere) steppedElsewhere = false;
                else
                {
                    comforts.Poll(Runtime, input.TakeKeys());
                    app.SetFocus(Rl.IsWindowFocused());
                    bool minimised = Rl.IsWindowMinimized();
                    app.SetPaused(minimised);

                    double now = clock.Elapsed.TotalSeconds;
                    double dt = now - last;
                    last = now;
                    if (frames > SettleFrames)
                    {
                        slowest = Math.Max(slowest, dt);
                        if (dt > 1.0 / 60) over60++;
                    }
                    if (minimised)
                    {
                        // Nothing to see and the game is paused: draw nothing, look for events now and then.
                        Thread.Sleep(MinimisedPollMs);
                        Rl.PollInputEvents();
                        continue;
                    }

                    Runtime.Input.ScreenSize = ScreenSize();
                    input.Poll(Runtime.Input);
                    t0 = Stopwatch.GetTimestamp();
                    Runtime.Step(frames == 0 ? 1.0 / Math.Max(1, appliedFps > 0 ? appliedFps : 60) : dt);
                    frames++;
                    t1 = Stopwatch.GetTimestamp();
                }

                // Until the first picture, a frame whose scenes are still on their way (the main scene asks for the
                // level in its first frame) would show an empty world: step on to the frame they arrive in instead.
                if (!shown && Runtime.Scenes.LoadsPending && frames < FirstPictureFrames)
                {
                    stepTicks += t1 - t0;
                    continue;
                }
                long t2a = Stopwatch.GetTimestamp();
                Rl.BeginDrawing();
                bool drawn = renderer.Draw(Runtime, Runtime.Input.ScreenSize, always: !shown);
                long t2 = Stopwatch.GetTimestamp();
                if (drawn) Rl.EndDrawing();
                else KeepPicture(clock, last, appliedFps);
                long t3 = Stopwatch.GetTimestamp();
                stepTicks += t1 - t0;
                drawTicks += t2 - t2a;
                presentTicks += t3 - t2;
                if (!shown)
                {
                    shown = true;
                    FirstPictureFrame = frames;
                    Runtime.Log.Info($"window: first picture in frame {frames}");
                }
            }
            double seconds = clock.Elapsed.TotalSeconds - startedAt;
            MeasuredFps = seconds > 0 ? frames / seconds : 0;
            if (frames > 0)
            {
                double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
                AverageMs = (ms(stepTicks), ms(drawTicks), ms(presentTicks));
            }
            LastWorldDraw = (renderer.WorldDrawCalls, renderer.Instances);
            StillFrames = (renderer.StillFrames, renderer.KeptFrames);
            SlowestFrame = (slowest * 1000, over60);

            if (_desktop.ScreenshotPath is { } path)
            {
                // The frame on screen was swapped away; draw the same state once more and read it back.
                Rl.BeginDrawing();
                renderer.Draw(Runtime, ScreenSize(), always: true);
                Rlgl.DrawRenderBatchActive();
                SaveScreen(path);
                Rl.EndDrawing();
            }
        }
        finally
        {
            if (EngineOrNull() is { } engine)
            {
                comforts?.Close(engine);
                engine.Shutdown();
                // The sound device closes with the window.
                engine.Audio.UseSink(new Engine.Audio.NullAudioSink());
            }
            renderer?.Dispose();
            Rl.CloseWindow();
        }
        return frames;
    }

    /// <summary>
    /// A frame that would look as the one on screen is not presented: the picture stays, the window's events are
    /// read as presenting reads them, and the frame's time is waited out at the frame rate asked for.
    /// </summary>
    private static void KeepPicture(Stopwatch clock, double frameStart, int fps)
    {
        Rl.PollInputEvents();
        double left = 1.0 / (fps > 0 ? fps : 1000) - (clock.Elapsed.TotalSeconds - frameStart);
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    private static Vector2 ScreenSize() => new(Rl.GetScreenWidth(), Rl.GetScreenHeight());

    /// <summary>The slower of a frame rate (0 or less: as fast as it can) and a cap.</summary>
    internal static int LowerRate(int rate, int cap) => rate <= 0 ? cap : Math.Min(rate, cap);

    private static void SaveScreen(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the screenshot {full}: its folder cannot be made ({ex.Message})", ex);
        }
        var image = Rl.LoadImageFromScreen();
        try
        {
            if (!Rl.ExportImage(image, full)) throw new IOException($"cannot write the screenshot {full}");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>The engine if there is one: made here, or by the start's worker (waited for), even if its boot failed.</summary>
    private EngineRuntime? EngineOrNull() => _runtime ??= _start?.EngineOrNull();

    public void Dispose()
    {
        var engine = EngineOrNull();
        _start?.Hooked?.Dispose();
        engine?.Dispose();
    }
}
