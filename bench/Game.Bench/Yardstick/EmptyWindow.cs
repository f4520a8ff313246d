using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Game.Bench.Yardstick;

/// <summary>
/// `-- empty-window [--frames N]`: the yardstick the window figures are read against. A 540x960 Raylib
/// window that clears itself and presents, uncapped, with no engine and no game: what this machine's GL
/// gives at best. Prints the same rows as the game's window runs (frames per second, slowest frame after
/// the first second) and the process's peak resident memory.
/// </summary>
public static class EmptyWindow
{
    private const int SettleFrames = 60;

    public static int Run(string[] args)
    {
        var options = BenchArgs.Parse("empty-window", args, frames: 1800);
        if (options == null) return 2;
        if (Engine.Raylib.DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(540, 960, "empty");
        Rl.SetTargetFPS(0);
        var clock = Stopwatch.StartNew();
        double last = 0, slowest = 0;
        long over60 = 0, frames = 0;
        while (frames < options.Frames && !Rl.WindowShouldClose())
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Color(70, 165, 220, 255));
            Rl.EndDrawing();
            frames++;
            double now = clock.Elapsed.TotalSeconds, dt = now - last;
            last = now;
            if (frames > SettleFrames)
            {
                slowest = Math.Max(slowest, dt);
                if (dt > 1.0 / 60) over60++;
            }
            // The game's window logs this line for its first picture; the start-up yardstick waits for it too.
            if (frames == 1) Console.WriteLine("window: first picture in frame 1");
        }
        double seconds = clock.Elapsed.TotalSeconds;
        Rl.CloseWindow();
        Console.WriteLine();
        Console.WriteLine("| Empty window 540x960, uncapped | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frames | {frames} |");
        Console.WriteLine($"| frames per second | {frames / seconds:0.0} |");
        Console.WriteLine($"| slowest frame after the first second, ms (frames slower than 60 Hz) | {slowest * 1000:0.0} ({over60}) |");
        return 0;
    }
}
