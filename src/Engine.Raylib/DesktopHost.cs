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

    /// <summary>The slowest frames of <see cref="Run"/> after its first second, slowest first, with what each spent its time on.</summary>
    public IReadOnlyList<SlowFrame> SlowFrames { get; private set; } = [];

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
        bool vsyncAtOpen = OpenWindow(options);
        SceneRenderer? renderer = null;
        WindowComforts? comforts = null;
        long frames = 0;
        try
        {
            renderer = MakeRenderer();
            var begun = _start?.Finish();
            if (begun != null) Rl.ClearWindowState(ConfigFlags.HiddenWindow);
            comforts = new WindowComforts();
            comforts.Open(Runtime);
            if (_desktop.Sound && RaylibAudioSink.TryOpen(Runtime.Log, Runtime.Audio.Mixer.SampleRate) is { } sink) Runtime.Audio.UseSink(sink);
            var input = new DesktopInput(new RaylibWindowInput(Runtime.Log));
            Runtime.Input.ScreenSize = ScreenSize();
            Runtime.Attach();
            var loop = new WindowLoop(Runtime, renderer, comforts, input, begun ?? BootHere(), vsyncAtOpen, frame => FirstPictureFrame = frame);
            loop.Run(options);
            frames = loop.Frames;
            (MeasuredFps, AverageMs, SlowestFrame) = loop.Statistics();
            SlowFrames = loop.SlowFrames;
            LastWorldDraw = (renderer.WorldDrawCalls, renderer.Instances);
            StillFrames = (renderer.StillFrames, renderer.KeptFrames);
            if (_desktop.ScreenshotPath is { } path) SaveScreenshot(renderer, path);
        }
        finally
        {
            ShutDown(renderer, comforts);
        }
        return frames;
    }

    /// <summary>
    /// Lets the start's worker run its first frame and opens the window: with vsync, as the engine starts (the loop
    /// then applies the game's choice), and hidden while a start on the worker is not through. Returns whether vsync
    /// was asked for.
    /// </summary>
    private bool OpenWindow(RunOptions options)
    {
        var problem = DisplayProblem();
        if (problem != null)
        {
            // A start that failed is said first, as when it ran before any window was asked for.
            _ = Runtime;
            throw new DisplayUnavailableException(problem);
        }
        bool vsyncAtOpen = _runtime == null || _runtime.App.VSyncCount > 0;
        _start?.FirstFrame(options);

        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        // Raylib would otherwise wait inside its event poll while the window is minimised, deaf to a quit asked from
        // elsewhere (SIGTERM at logout) until the window is restored; the loop idles a minimised window itself.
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
        return vsyncAtOpen;
    }

    /// <summary>The renderer needs only the window: it is made while the start's worker may still be busy.</summary>
    private SceneRenderer MakeRenderer()
    {
        try
        {
            return new SceneRenderer { ReuseStillWorld = _desktop.KeepStillPictures };
        }
        catch (DisplayUnavailableException)
        {
            // A start that failed is said first.
            _start?.Finish();
            throw;
        }
    }

    /// <summary>A game made on this thread boots here, once attached; the run's clock starts after its boot.</summary>
    private GameStart.Started BootHere()
    {
        Runtime.Boot();
        return new GameStart.Started(Stopwatch.StartNew(), 0, 0);
    }

    /// <summary>The frame on screen was swapped away; the same state is drawn once more and read back.</summary>
    private void SaveScreenshot(SceneRenderer renderer, string path)
    {
        renderer.SettleFonts();
        Rl.BeginDrawing();
        renderer.Draw(Runtime, ScreenSize(), always: true);
        Rlgl.DrawRenderBatchActive();
        SaveScreen(path);
        Rl.EndDrawing();
    }

    private void ShutDown(SceneRenderer? renderer, WindowComforts? comforts)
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

    internal static Vector2 ScreenSize() => new(Rl.GetScreenWidth(), Rl.GetScreenHeight());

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
