using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;

namespace Game.Bench.Proof;

/// <summary>
/// `-- empty-window [--frames N]`: the yardstick of the window rows. A 540x960 window of the same engine with
/// nothing in it, uncapped: what the machine's display path (here software GL under Xvfb) gives at best, at
/// this moment (every frame presented: its picture is still, but the yardstick is the path). Prints frames per second and the slowest frame in the lines the window runs print.
/// </summary>
public static class EmptyWindow
{
    public static int Run(string[] args)
    {
        var options = BenchArgs.Parse("empty-window", args, frames: 900);
        if (options == null) return 2;
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "empty-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new DesktopHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1 },
                BenchArgs.MainOnly(_ => { }, uncapped: true), new DesktopOptions { Sound = false, KeepStillPictures = false });
            long ran = host.Run(new RunOptions { MaxFrames = options.Frames });
            WindowFigures.Print("Empty window 540x960, uncapped", ran, host);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
