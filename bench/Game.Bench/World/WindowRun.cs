/*
 * Runs the stress world in a desktop window for a limited number of frames and prints the timings
 * as a Markdown table. The host measures while it runs, so its figures are read only after its Run
 * returns. The exit code is 2 when parsing yields no options, 1 when no display is found and 0
 * after a completed run.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;

namespace Game.Bench.World;

/// <summary>
/// The stress world in a real window, uncapped, for a number of frames: prints frames per second and
/// where the frame time goes. `-- world --window [--frames N] [--screenshot FILE]`.
/// </summary>
public static class WindowRun
{
    public static int Run(string[] args)
    {
        var options = BenchArgs.Parse("world --window", args, frames: 900);
        if (options == null) return 2;
        var (frames, screenshot) = (options.Frames, options.Screenshot);
        var problem = DesktopHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }

        var dir = Path.Combine(Path.GetTempPath(), "world-window-" + Guid.NewGuid().ToString("N"));
        using var host = new DesktopHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 },
            StressWorld.Definition(uncapped: true), new DesktopOptions { ScreenshotPath = screenshot });
        (int Renderers, int Colliders, int Triggers, int Agents) census = default;
        // Counted in the quit event because host.Run shuts the engine down before it returns; the
        // captured local stays all zeros until then.
        host.Runtime.App.Quitting += () => census = StressWorld.Census(host.Runtime);
        // Can be less than the limit, as closing the window or a quit by the game also ends the
        // loop.
        long ran = host.Run(new RunOptions { MaxFrames = frames });
        var (step, draw, present) = host.AverageMs;
        // Figures of the last frame only, unlike the averages above.
        var (calls, instances) = host.LastWorldDraw;

        Console.WriteLine();
        Console.WriteLine("| Window 540x960, uncapped | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frames | {ran} |");
        Console.WriteLine($"| frames per second | {host.MeasuredFps:0.0} |");
        Console.WriteLine($"| engine step, ms per frame | {step:0.00} |");
        Console.WriteLine($"| building draw calls, ms per frame | {draw:0.00} |");
        Console.WriteLine($"| presenting, ms per frame | {present:0.00} |");
        Console.WriteLine($"| world draw calls / instances | {calls} / {instances} |");
        Console.WriteLine($"| drawn parts / colliders / triggers / agents | {census.Renderers} / {census.Colliders} / {census.Triggers} / {census.Agents} |");
        Console.WriteLine($"| trigger entries | {StressWorld.Pickup.Entries} |");
        // An I/O error here leaves the folder behind without failing the run.
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
        return 0;
    }
}
