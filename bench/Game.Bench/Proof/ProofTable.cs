using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Hosting;
using Engine.Replay;
using Ostrel;
using Ostrel.App;

namespace Game.Bench.Proof;

/// <summary>
/// `-- proof`: the whole table in one go. Game logic per frame (mean, p99, share of a 60 Hz frame, bytes
/// allocated; each step followed by the reading of the world a drawn frame does) on a typical level played by the built-in player and on the stress level; frames per second
/// of both drawn at 540x960 (when a display is there, e.g. under xvfb-run); whole-process times of the
/// built program: to its third frame in the window (the first that shows the level), headless to START
/// (its first frame), and the built-in player through the twenty levels headless with seed 1.
/// </summary>
public static partial class ProofTable
{
    /// <summary>The level measured as typical: a mid-game level with every kind of enemy and blade.</summary>
    public const int TypicalLevel = 10;

    /// <summary>The typical level's figures as recorded, the built-in player's own work included.</summary>
    public static FrameStats? WithPlayer { get; private set; }

    public static int Run(string[] args)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} processors, {RuntimeVersion()}, {Environment.OSVersion}");
        Console.WriteLine();
        Console.WriteLine("| measure | typical level (10, a recorded run of the built-in player played back) | stress level |");
        Console.WriteLine("|---|---|---|");
        var typical = TypicalLogic();
        var stress = StressLogic();
        Console.WriteLine($"| game logic per frame, mean / p99 ms | {typical.Mean:0.000} / {typical.P99:0.000} | {stress.Mean:0.000} / {stress.P99:0.000} |");
        Console.WriteLine($"| share of a 60 Hz frame, mean / p99 | {Share(typical.Mean)} / {Share(typical.P99)} | {Share(stress.Mean)} / {Share(stress.P99)} |");
        Console.WriteLine($"| bytes allocated per frame (steady state) | {typical.BytesPerFrame:0} | {stress.BytesPerFrame:0} |");
        if (WithPlayer is { } p)
            Console.WriteLine($"| the same with the built-in player at work: mean / p99 ms, bytes | {p.Mean:0.000} / {p.P99:0.000}, {p.BytesPerFrame:0} | - |");
        var crowds = new[] { 6, 50, 150, 300, 600 };
        var byCrowd = crowds.Select(n => StressLogic(enemies: n)).ToArray();
        Console.WriteLine($"| stress level with {string.Join(" / ", crowds)} enemies: bytes allocated per frame | - | {string.Join(" / ", byCrowd.Select(c => c.BytesPerFrame.ToString("0", CultureInfo.InvariantCulture)))} |");
        Console.WriteLine($"| the same: mean / p99 ms | - | {string.Join(", ", byCrowd.Select(c => $"{c.Mean:0.000} / {c.P99:0.000}"))} |");
        var (fpsTypical, slowTypical) = ChildFps("typical-window");
        var (fpsStress, slowStress) = ChildFps("level", "--window");
        Console.WriteLine($"| frames per second in the window, 540x960, uncapped | {fpsTypical} | {fpsStress} |");
        Console.WriteLine($"| slowest frame in the window after the first second, ms (frames slower than 60 Hz) | {slowTypical} | {slowStress} |");
        Console.WriteLine();
        var program = RescueRunDll();
        Console.WriteLine("| built program, whole process (median of 5) | seconds |");
        Console.WriteLine("|---|---|");
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            Console.WriteLine($"| start to the third frame in the window (the first that shows the level) and quit | {Median(5, () => Time(program, "--max-frames", "3")):0.000} |");
        else
            Console.WriteLine("| start to the third frame in the window | no display: run under xvfb-run |");
        Console.WriteLine($"| headless start to START (first frame) and quit | {Median(5, () => Time(program, "--headless", "--max-frames", "1")):0.000} |");
        Console.WriteLine($"| headless, the built-in player through the 20 levels (seed 1) | {Median(3, () => Time(program, "--headless", "--autoplay", "--seed", "1", "--max-levels", "20")):0.00} |");
        Yardstick.WindowAims.Print(program);
        return 0;
    }

    private static string Share(double ms) => $"{ms / (1000.0 / 60) * 100:0.00}%";

    private static string RuntimeVersion() => System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription;

    /// <summary>
    /// The level played from a fresh store at <see cref="TypicalLevel"/> by the built-in player and recorded;
    /// the recording is then played back (no built-in player in the loop, only the game), <paramref name="replays"/>
    /// times over, and its frames of play on that level timed, after the first two seconds of play (up to
    /// <paramref name="frames"/>; the recording ends when the level is won). Frames that begin and end in play
    /// count; the frames of a death's fail screen, and the one that ends the level, do not.
    /// </summary>
    public static FrameStats TypicalLogic(long frames = 3000, AllocationSampler? replayed = null, AllocationSampler? withPlayer = null, int replays = 1)
    {
        var tape = new StringWriter();
        var recorded = TypicalRun(frames, tape, withPlayer);
        WithPlayer = recorded;
        var (header, taped, trailing) = InputTape.Read(new StringReader(tape.ToString()));
        var stats = new FrameStats { Sampler = replayed };
        for (int run = 0; run < Math.Max(1, replays); run++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "typical-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            if (header.Store != null) File.WriteAllText(Path.Combine(dir, "settings.json"), header.Store);
            try
            {
                using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = header.Seed, Territory = static () => null }, GameBuild.Create(new GameLaunchOptions()));
                long played = 0;
                TapePlayer.Play(host, header, taped, trailing, step =>
                {
                    void drawn()
                    {
                        step();
                        WorldRead.AsDrawn(host.Runtime);
                    }
                    if (InTypicalPlay() && ++played > 120) MeasurePlay(stats, drawn);
                    else drawn();
                });
            }
            finally
            {
                try { Directory.Delete(dir, true); }
                catch (IOException) { }
            }
        }
        return stats.Frames > 0 ? stats : recorded;
    }

    /// <summary>In play on the typical level itself (the levels after it, and their starts, are not measured).</summary>
    private static bool InTypicalPlay() =>
        Root.LiveEntity is { } root && root._gameState.Value == GameState.PLAY && root._levelIndex.Value == TypicalLevel - 1;

    /// <summary>
    /// Measures a frame that begins in play, and keeps it if play goes on after it: the frame in which the
    /// player boards the boat (the level's end, with its boarding, sailing and result screens set going) is no
    /// part of the level's steady state.
    /// </summary>
    private static void MeasurePlay(FrameStats stats, Action step)
    {
        stats.Measure(step);
        if (!InTypicalPlay()) stats.DropLast();
    }

    /// <summary>The typical level is won and the next one prepared: the recording ends there.</summary>
    private static bool PastTypicalLevel() => Root.LiveEntity is { } root && root._levelIndex.Value > TypicalLevel - 1;

    /// <summary>The built-in player on the typical level, recorded to <paramref name="tape"/>; its own figures include the player's work.</summary>
    private static FrameStats TypicalRun(long frames, TextWriter tape, AllocationSampler? sampler)
    {
        var dir = Path.Combine(Path.GetTempPath(), "typical-" + Guid.NewGuid().ToString("N"));
        SavedAtLevel.Write(dir, TypicalLevel);
        var stats = new FrameStats { Sampler = sampler };
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1, Territory = static () => null },
                GameBuild.Create(new GameLaunchOptions { Autoplay = true }));
            using var recorder = new InputRecorder(host.Runtime, tape, InputRecorder.HeaderFor(dir, 1, new Dictionary<string, string>()));
            host.Boot();
            long played = 0;
            for (long f = 0; f < 60 * 600 && stats.Frames < frames && !PastTypicalLevel(); f++)
            {
                if (InTypicalPlay() && ++played > 120) MeasurePlay(stats, () => WorldRead.Step(host));
                else WorldRead.Step(host);
            }
            host.Runtime.Shutdown();
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        return stats;
    }

    /// <summary>The stress level under fire, after its warm-up.</summary>
    public static FrameStats StressLogic(long frames = 1800, int enemies = 150)
    {
        int before = Level.StressLevel.Enemies;
        Level.StressLevel.Enemies = enemies;
        var dir = Path.Combine(Path.GetTempPath(), "stress-" + Guid.NewGuid().ToString("N"));
        var stats = new FrameStats();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 }, Level.StressLevel.Definition());
            host.Boot();
            Level.StressLevel.WarmUp(host);
            for (long f = 0; f < frames; f++) stats.Measure(() => WorldRead.Step(host));
        }
        finally
        {
            Level.StressLevel.Enemies = before;
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        return stats;
    }

    /// <summary>Frames per second from a window run of this bench in a child process, or why there is none.</summary>
    private static (string Fps, string Slowest) ChildFps(params string[] suite)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return ("no display: run under xvfb-run", "-");
        var me = typeof(ProofTable).Assembly.Location;
        var (code, output) = Capture("dotnet", [me, .. suite]);
        var fps = FpsLine().Match(output);
        var slowest = SlowestLine().Match(output);
        if (code != 0 || !fps.Success || !slowest.Success) return ($"failed ({code})", "-");
        return (fps.Groups[1].Value, slowest.Groups[1].Value);
    }

    [GeneratedRegex(@"\| frames per second \| ([0-9.]+) \|")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"\| slowest frame after the first second, ms \(frames slower than 60 Hz\) \| ([^|]+) \|")]
    private static partial Regex SlowestLine();

    private static string RescueRunDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "RescueRun.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        var dll = Path.Combine(dir.FullName, "src", "RescueRun", "bin", "Release", "net10.0", "RescueRun.dll");
        var (code, _) = Capture("dotnet", ["build", "-c", "Release", Path.Combine(dir.FullName, "src", "RescueRun"), "-v", "q", "-nologo"]);
        if (code != 0 || !File.Exists(dll)) throw new InvalidOperationException("the program did not build");
        return dll;
    }

    /// <summary>Whole-process seconds of the built program on a fresh data folder.</summary>
    private static double Time(string dll, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "proof-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            var (code, output) = Capture("dotnet", [dll, "--data-dir", dir, .. args]);
            double s = clock.Elapsed.TotalSeconds;
            if (code != 0) throw new InvalidOperationException($"the program failed ({code}): {output}");
            return s;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private static double Median(int runs, Func<double> measure)
    {
        measure(); // warm-up: the disk cache
        var list = Enumerable.Range(0, runs).Select(_ => measure()).OrderBy(x => x).ToArray();
        return list[list.Length / 2];
    }

    private static (int Code, string Output) Capture(string file, string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
