using System.Numerics;
using Engine.Core;
using Engine.Replay;

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window, on the game clock alone: every frame covers exactly
/// <see cref="FrameSeconds"/> of game time, and frames follow each other as fast as they can be computed.
/// The wall clock the game reads is that game time laid on the calendar from the host's start.
/// Tests drive it frame by frame and feed touches and stick deflection.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions options, GameDefinition game, float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        // A run on the game clock is the same on every machine: it is online unless told otherwise
        // (a setting of the game may still take the connection away).
        Runtime = game.Start(options.InternetReachable == null ? options with { InternetReachable = static () => true } : options);
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        // Its calendar goes with the game clock too, from the moment the run began: a run many times faster
        // than real time meets its dates where its game time says (a recording keeps a calendar of its own).
        Runtime.WallClock = new FrameWallClock(Runtime.Time, DateTimeOffset.Now);
    }

    public EngineRuntime Runtime { get; }

    public float FrameSeconds { get; set; }

    public bool Booted { get; private set; }

    /// <summary>Loads the main scene; its components start in the first frame.</summary>
    public void Boot()
    {
        if (Booted) return;
        Booted = true;
        Runtime.Attach();
        Runtime.Boot();
    }

    /// <summary>Runs <paramref name="frames"/> frames (booting first if needed).</summary>
    public void Step(int frames = 1)
    {
        Boot();
        for (int i = 0; i < frames && !Runtime.App.QuitRequested; i++) Runtime.Step(FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        Boot();
        double end = Runtime.Time.Time + seconds - 1e-9;
        while (Runtime.Time.Time < end && !Runtime.App.QuitRequested) Runtime.Step(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Boot();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Runtime.App.QuitRequested) return false;
            Runtime.Step(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Runs until the game asks to quit or the frame limit is reached, then shuts down. Returns frames run.</summary>
    public long Run(RunOptions options)
    {
        Boot();
        long frames = 0;
        while (!Runtime.App.QuitRequested && (options.MaxFrames is not long max || frames < max))
        {
            Runtime.Step(FrameSeconds);
            frames++;
        }
        Runtime.Shutdown();
        return frames;
    }

    /// <summary>Presses and releases finger 0 at a point, one frame apart.</summary>
    public void Tap(Vector2 position)
    {
        Runtime.Input.PointerDown(0, position);
        Step();
        Runtime.Input.PointerUp(0, position);
        Step();
    }

    public void Dispose() => Runtime.Dispose();
}
