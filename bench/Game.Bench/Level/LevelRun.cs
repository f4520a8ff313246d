using System.Diagnostics;
using Engine;
using Engine.Raylib;

namespace Game.Bench.Level;

/// <summary>
/// The stress level, frame by frame. Headless: mean engine step (all game logic, physics, navigation,
/// animation, particles) and bytes allocated per frame over the fight after a warm-up. With --window: the
/// same level drawn at 540x960, uncapped, with frames per second. `-- level [--window] [--frames N] [--screenshot FILE]`.
/// </summary>
public static class LevelRun
{
    public static int Run(string[] args)
    {
        var options = BenchArgs.Parse("level", args, frames: 1800);
        if (options == null) return 2;
        var (window, frames, screenshot) = (options.Window, options.Frames, options.Screenshot);
        var dir = Path.Combine(Path.GetTempPath(), "level-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return window ? Window(dir, frames, screenshot) : Headless(dir, frames);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Headless(string dir, long frames)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 }, StressLevel.Definition());
        host.Boot();
        const int warmUp = 300;
        host.Step(warmUp);
        string before = StressLevel.Census(host.Runtime);
        long worst = 0;
        long ticks = 0;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (long f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t = Stopwatch.GetTimestamp() - t0;
            worst = Math.Max(worst, t);
            ticks += t;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double mean = ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine();
        Console.WriteLine("| Stress level, headless, 60 frames per second of game time | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frames measured (after {warmUp} of warm-up) | {frames} |");
        Console.WriteLine($"| mean engine step, ms per frame | {mean:0.000} |");
        Console.WriteLine($"| worst frame, ms | {worst * 1000.0 / Stopwatch.Frequency:0.00} |");
        Console.WriteLine($"| bytes allocated per frame | {bytes / (double)frames:0} |");
        Console.WriteLine($"| at the start / at the end | {before} / {StressLevel.Census(host.Runtime)} |");
        return 0;
    }

    private static int Window(string dir, long frames, string? screenshot)
    {
        var problem = DesktopHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }
        using var host = new DesktopHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 },
            StressLevel.Definition(uncapped: true), new DesktopOptions { ScreenshotPath = screenshot });
        string census = "";
        host.Runtime.App.Quitting += () => census = StressLevel.Census(host.Runtime);
        long ran = host.Run(new RunOptions { MaxFrames = frames });
        var (step, draw, present) = host.AverageMs;
        var (calls, instances) = host.LastWorldDraw;
        Console.WriteLine();
        Console.WriteLine("| Stress level, window 540x960, uncapped | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frames | {ran} |");
        Console.WriteLine($"| frames per second | {host.MeasuredFps:0.0} |");
        Console.WriteLine($"| engine step / building draw calls / presenting, ms per frame | {step:0.00} / {draw:0.00} / {present:0.00} |");
        Console.WriteLine($"| world draw calls / instances | {calls} / {instances} |");
        Console.WriteLine($"| at the end | {census} |");
        return 0;
    }
}
