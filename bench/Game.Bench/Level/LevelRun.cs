/*
 * Measures one crowded level in one of three ways and prints the figures as Markdown tables or a
 * single digest line. Run strips the options only it knows, hands the rest to BenchArgs and picks
 * one mode; a window wins over a digest, and a digest over the timed headless run. Each mode
 * builds its own host with seed 3 and disposes it before Run deletes the data directory. The crowd
 * size travels through the static StressLevel.Enemies, so it must be set before a host boots.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;

namespace Game.Bench.Level;

/// <summary>
/// The stress level, frame by frame. Headless: mean and p99 engine step (all game logic, physics, navigation,
/// animation, particles) and bytes allocated per frame over the fight after a warm-up at the game's pace
/// (see <see cref="StressLevel.WarmUp"/>); with --trace also what
/// was allocated, by type, and the slowest frames. With --window: the same level drawn at 540x960, uncapped,
/// with frames per second. With --digest (headless) a digest of every drawn part's world matrix, frame by frame, and
/// of the census at the end: two builds that print the same one played the run the same, bit for bit, which is
/// what a change made for speed must keep. `-- level [--window] [--trace|--digest] [--enemies N] [--frames N] [--screenshot FILE]`.
/// </summary>
public static class LevelRun
{
    /// <summary>
    /// Returns 0 after a finished run, 1 when no window can be shown and 2 for bad options.
    /// </summary>
    public static int Run(string[] args)
    {
        bool trace = args.Contains("--trace");
        bool digest = args.Contains("--digest");
        int at = Array.IndexOf(args, "--enemies");
        if (at >= 0)
        {
            if (at + 1 >= args.Length || !int.TryParse(args[at + 1], out var enemies) || enemies < 1)
            {
                Console.Error.WriteLine("game-bench: level: --enemies takes a number of at least 1");
                return 2;
            }
            StressLevel.Enemies = enemies;
            // The option and its number are cut out because BenchArgs.Parse refuses any option it
            // doesn't know; the two mode switches are filtered out below for the same reason.
            args = [.. args[..at], .. args[(at + 2)..]];
        }
        var options = BenchArgs.Parse("level", args.Where(a => a is not ("--trace" or "--digest")).ToArray(), frames: 1800);
        if (options == null) return 2;
        var (window, frames, screenshot) = (options.Window, options.Frames, options.Screenshot);
        // A fresh name for each run keeps one run's saved data from reaching the next.
        var dir = Path.Combine(Path.GetTempPath(), "level-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return window ? Window(dir, frames, screenshot) : digest ? Digest(dir, frames) : Headless(dir, frames, trace);
        }
        finally
        {
            // An IOException here, which includes a directory that was never created, is swallowed
            // so that cleaning up can't hide the run's result.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static int Headless(string dir, long frames, bool trace)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 }, StressLevel.Definition());
        host.Boot();
        const int warmUp = StressLevel.WarmUpFrames;
        StressLevel.WarmUp(host);
        string before = StressLevel.Census(host.Runtime);
        var ms = new double[frames];
        var allocated = new long[frames];
        // Stays null without --trace, which the using accepts; the same null later ends the report
        // after the first table.
        using var allocations = trace ? new AllocationTrace() : null;
        allocations?.Start();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (long f = 0; f < frames; f++)
        {
            // The byte counter is read outside the two time stamps, so reading it is not charged
            // to the frame's time.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Proof.WorldRead.Step(host);
            long t = Stopwatch.GetTimestamp() - t0;
            allocated[f] = GC.GetAllocatedBytesForCurrentThread() - b0;
            ms[f] = t * 1000.0 / Stopwatch.Frequency;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Stopped before the sorting and printing below, whose own allocations would otherwise be
        // counted by type.
        allocations?.Stop();
        var sorted = ms.Order().ToArray();
        double mean = ms.Average();
        // Nearest-rank percentile: 1800 frames give ceil(1782) - 1 = index 1781, leaving 18 slower
        // frames above it. Below 100 frames it is simply the worst frame.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        var navigation = host.Runtime.Navigation;
        Console.WriteLine();
        Console.WriteLine("| Stress level, headless, 60 frames per second of game time | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frames measured (after {warmUp} of warm-up) | {frames} |");
        Console.WriteLine($"| engine step, mean / p99 ms per frame | {mean:0.000} / {p99:0.000} |");
        Console.WriteLine($"| share of a 60 Hz frame, mean / p99 | {Share(mean)} / {Share(p99)} |");
        Console.WriteLine($"| worst frame, ms | {sorted[^1]:0.00} |");
        Console.WriteLine($"| bytes allocated per frame | {bytes / (double)frames:0} |");
        Console.WriteLine($"| distance fields alive at the end / searches started | {navigation.FieldCount} / {navigation.FieldSearches} |");
        Console.WriteLine($"| at the start / at the end | {before} / {StressLevel.Census(host.Runtime)} |");
        if (allocations == null) return 0;
        Console.WriteLine();
        Console.WriteLine("| type allocated (sampled, one tick about every 100 KB) | KB | ticks |");
        Console.WriteLine("|---|---|---|");
        foreach (var (type, b, n) in allocations.ByType().Take(15)) Console.WriteLine($"| {type} | {b / 1024.0:0} | {n} |");
        Console.WriteLine();
        Console.WriteLine("| slowest frames (counted after the warm-up) | ms | bytes allocated |");
        Console.WriteLine("|---|---|---|");
        // Frame numbers are shifted by the warm-up, so index 0 prints as 300, counted from the
        // start of the run.
        foreach (int f in Enumerable.Range(0, (int)frames).OrderByDescending(i => ms[i]).Take(20))
            Console.WriteLine($"| {f + warmUp} | {ms[f]:0.000} | {allocated[f]} |");
        Console.WriteLine();
        Console.WriteLine("| bytes allocated in a frame | frames | first at |");
        Console.WriteLine("|---|---|---|");
        // Groups frames by their exact byte count and ranks the groups by total bytes: ten frames
        // of 500 bytes (5000) come before one frame of 4000. Grouping keeps frame order, so First
        // is the earliest such frame.
        foreach (var g in Enumerable.Range(0, (int)frames).Where(i => allocated[i] > 0).GroupBy(i => allocated[i]).OrderByDescending(g => g.Key * g.Count()).Take(10))
            Console.WriteLine($"| {g.Key} | {g.Count()} | {g.First() + warmUp} |");
        return 0;
    }

    private static int Digest(string dir, long frames)
    {
        using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 }, StressLevel.Definition());
        host.Boot();
        ulong hash = 14695981039346656037; // FNV-1a, 64 bits
        void Add(float value)
        {
            // Mixes in the raw bits, 32 at a time, so even 0 and -0 give different digests. The
            // order of the calls counts too, and with it the order of the renderers.
            hash ^= (uint)BitConverter.SingleToInt32Bits(value);
            hash *= 1099511628211;
        }
        // The warm-up frames are hashed as well, 2100 in all by default, and without the real-time
        // pauses, since nothing is timed here.
        for (long f = 0; f < StressLevel.WarmUpFrames + frames; f++)
        {
            host.Step();
            foreach (var r in host.Runtime.Rendering.Renderers)
            {
                var m = r.Transform.LocalToWorld;
                // The fourth column is left out: in an affine matrix it is constant (0, 0, 0, 1)
                // and would tell nothing.
                Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M21); Add(m.M22); Add(m.M23);
                Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M41); Add(m.M42); Add(m.M43);
            }
        }
        Console.WriteLine($"digest of {StressLevel.Enemies} enemies over {StressLevel.WarmUpFrames + frames} frames: {hash:x16}, {StressLevel.Census(host.Runtime)}");
        return 0;
    }

    /// <summary>
    /// Part of a 16.67 ms frame, in percent: 5 ms gives 30.00%.
    /// </summary>
    private static string Share(double ms) => $"{ms / (1000.0 / 60) * 100:0.00}%";

    private static int Window(string dir, long frames, string? screenshot)
    {
        // Asked before the host is created, so a machine without a usable display gets one line of
        // explanation and exit code 1.
        var problem = DesktopHost.DisplayProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }
        using var host = new DesktopHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 },
            StressLevel.Definition(uncapped: true), new DesktopOptions { ScreenshotPath = screenshot });
        string census = "";
        // The census is taken as the application quits, not after Run returns; it stays empty if
        // that event never comes.
        host.Runtime.App.Quitting += () => census = StressLevel.Census(host.Runtime);
        long ran = host.Run(new RunOptions { MaxFrames = frames });
        var (step, draw, present) = host.AverageMs;
        var (calls, instances) = host.LastWorldDraw;
        Proof.WindowFigures.Print("Stress level, window 540x960, uncapped", ran, host);
        Console.WriteLine($"| engine step / building draw calls / presenting, ms per frame | {step:0.00} / {draw:0.00} / {present:0.00} |");
        Console.WriteLine($"| world draw calls / instances | {calls} / {instances} |");
        Console.WriteLine($"| at the end | {census} |");
        Proof.SlowFrames.Print(host.SlowFrames);
        return 0;
    }
}
