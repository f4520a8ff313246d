using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Replay;
using Ostrel;
using Ostrel.App;

namespace Game.Bench.Proof;

/// <summary>
/// `-- proof`: the whole table in one go, every figure beside a yardstick measured in turns with it (see
/// <see cref="Yardstick"/>). Game logic per frame (mean, p99) on a typical level, played by the built-in player
/// and played back from its recording, and on the stress level, against a fixed reference workload
/// (<see cref="ReferenceWork"/>); frames per second and the slowest frame of both drawn at 540x960 (when a display
/// is there, e.g. under xvfb-run) against an empty window of the same size; whole-process times of the built
/// program: to its third frame in the window (the first that shows the level) against the empty window's third
/// frame, headless to START (its first frame) against a hello-world program's start, and the built-in player
/// through the twenty levels headless with seed 1 against the reference workload. Bytes allocated per frame
/// depend on the code, not the load: they are given as they are.
/// </summary>
public static class ProofTable
{
    /// <summary>The level measured as typical: a mid-game level with every kind of enemy and blade.</summary>
    public const int TypicalLevel = 10;

    /// <summary>Turns of each figure and its yardstick.</summary>
    private const int Turns = 3;

    /// <summary>Pieces of reference work a turn of the logic rows' yardstick takes its mean and p99 over.</summary>
    private const int ReferencePieces = 600;

    /// <summary>The typical level's figures as recorded, the built-in player's own work included.</summary>
    public static FrameStats? WithPlayer { get; private set; }

    public static int Run(string[] args)
    {
        Console.WriteLine($"machine: {Environment.ProcessorCount} processors, {RuntimeVersion()}, {Environment.OSVersion}, load average {Yardstick.LoadAverage():0.0}");
        Console.WriteLine($"each row: {Turns} turns of the figure and its yardstick, one after the other (A B A B ...); the ratio is taken turn by turn");
        // `--only logic|window|program` takes one part of the table.
        var only = args.Length == 2 && args[0] == "--only" ? args[1] : null;
        if (args.Length != 0 && only is not ("logic" or "window" or "program"))
        {
            Console.Error.WriteLine("game-bench: proof: the only option is --only logic|window|program");
            return 2;
        }
        if (only is null or "logic") LogicRows();
        if (only is null or "window") WindowRows();
        if (only is null or "program") ProgramRows();
        return 0;
    }

    private static void LogicRows()
    {
        const string Reference = "reference work, ms a piece";
        ReferenceWork.MeanAndP99(ReferencePieces); // compiled to its optimised form before it is a yardstick
        Console.WriteLine();
        Console.WriteLine(Paired.Header("game logic per frame, ms (headless)"));

        // One run before the turns, not measured: the game's code is compiled as the turns after it find it. Else the
        // first turn with the player would pay for compiling the level, and the player's share below with it.
        TypicalRun(3000, TextWriter.Null, null);
        string? tape = null;
        var recorded = new List<FrameStats>();
        var player = Yardstick.InTurns(Turns, () =>
        {
            var writer = new StringWriter();
            var stats = TypicalRun(3000, writer, null);
            tape ??= writer.ToString(); // seeded: every turn plays the same run
            recorded.Add(stats);
            var alone = new FrameStats();
            Replay(writer.ToString(), alone);
            var (ownMean, ownP99) = PlayerShare.Of(stats, alone);
            return [stats.Mean, stats.P99, ownMean, ownP99];
        }, () =>
        {
            var reference = ReferenceWork.MeanAndP99(ReferencePieces);
            return [reference[0], reference[1], reference[0], reference[1]];
        });
        var replayed = new List<FrameStats>();
        var typical = Yardstick.InTurns(Turns, () =>
        {
            var stats = new FrameStats();
            Replay(tape!, stats);
            replayed.Add(stats);
            return [stats.Mean, stats.P99];
        }, () => ReferenceWork.MeanAndP99(ReferencePieces));
        var stressed = new List<FrameStats>();
        var stress = StressLogic(host => Yardstick.InTurns(Turns, () =>
        {
            var stats = new FrameStats();
            for (int f = 0; f < 600; f++) stats.Measure(() => WorldRead.Step(host));
            stressed.Add(stats);
            return [stats.Mean, stats.P99];
        }, () => ReferenceWork.MeanAndP99(ReferencePieces)));

        Console.WriteLine(typical[0].Row("typical level (10: a recorded run of the built-in player, played back), mean", "0.000", Reference));
        Console.WriteLine(typical[1].Row("typical level, p99", "0.000", Reference));
        Console.WriteLine(player[0].Row("typical level with the built-in player at work, mean", "0.000", Reference));
        Console.WriteLine(player[1].Row("typical level with the built-in player at work, p99", "0.000", Reference));
        Console.WriteLine(player[2].Row("the built-in player's own work (that run less its recording played back, frame by frame), mean (aim: at most 0.15)", "0.000", Reference));
        Console.WriteLine(player[3].Row("the built-in player's own work, p99 (aim: at most 1)", "0.000", Reference));
        Console.WriteLine(stress[0].Row("stress level, mean", "0.000", Reference));
        Console.WriteLine(stress[1].Row("stress level, p99", "0.000", Reference));
        Console.WriteLine();
        Console.WriteLine("| logic, not timed against a yardstick | typical level | with the built-in player | stress level |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine($"| share of a 60 Hz frame, median turn's mean / p99 | {Share(typical[0].Figure.Median)} / {Share(typical[1].Figure.Median)} | {Share(player[0].Figure.Median)} / {Share(player[1].Figure.Median)} | {Share(stress[0].Figure.Median)} / {Share(stress[1].Figure.Median)} |");
        Console.WriteLine($"| bytes allocated per frame (steady state), min / median / max of the turns | {Bytes(replayed)} | {Bytes(recorded)} | {Bytes(stressed)} |");
        Console.WriteLine($"| frames measured, turn by turn | {Frames(replayed)} | {Frames(recorded)} | {Frames(stressed)} |");
        WithPlayer = recorded[0];
        CrowdRows();
    }

    /// <summary>The stress level with smaller and larger crowds: what a frame allocates, and its mean and p99.</summary>
    private static void CrowdRows()
    {
        int[] crowds = [6, 50, 150, 300, 600];
        int before = Level.StressLevel.Enemies;
        var stats = new List<FrameStats>();
        try
        {
            foreach (int n in crowds)
            {
                Level.StressLevel.Enemies = n;
                stats.Add(StressLogic());
            }
        }
        finally
        {
            Level.StressLevel.Enemies = before;
        }
        Console.WriteLine();
        Console.WriteLine($"| stress level, one run each, by enemies | {string.Join(" | ", crowds)} |");
        Console.WriteLine($"|---|{string.Concat(crowds.Select(_ => "---|"))}");
        Console.WriteLine($"| bytes allocated per frame | {string.Join(" | ", stats.Select(x => x.BytesPerFrame.ToString("0", CultureInfo.InvariantCulture)))} |");
        Console.WriteLine($"| logic per frame, mean / p99 ms | {string.Join(" | ", stats.Select(x => $"{x.Mean:0.000} / {x.P99:0.000}"))} |");
    }

    private static void WindowRows()
    {
        Console.WriteLine();
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("window rows: no display: run under xvfb-run");
            return;
        }
        const string Empty = "empty window";
        var slow = new Dictionary<string, List<int>> { ["typical"] = new(), ["stress"] = new(), [Empty] = new() };
        var slowestTurn = new Dictionary<string, (double Ms, string Frames)>();
        double[] Window(string key, params string[] suite)
        {
            var (fps, slowest, over, output) = ChildWindow(suite);
            slow[key].Add(over);
            if (key != Empty && (!slowestTurn.TryGetValue(key, out var worst) || slowest > worst.Ms)) slowestTurn[key] = (slowest, SlowFrames.Read(output));
            return [fps, slowest];
        }
        var typical = Yardstick.InTurns(Turns, () => Window("typical", "typical-window"), () => Window(Empty, "empty-window"));
        var stress = Yardstick.InTurns(Turns, () => Window("stress", "level", "--window"), () => Window(Empty, "empty-window"));
        Console.WriteLine(Paired.Header("in the window, 540x960, uncapped"));
        Console.WriteLine(typical[0].Row("typical level (10, the built-in player), frames per second", "0.0", Empty));
        Console.WriteLine(typical[1].Row("typical level, slowest frame after the first second, ms", "0.0", Empty));
        Console.WriteLine(stress[0].Row("stress level, frames per second", "0.0", Empty));
        Console.WriteLine(stress[1].Row("stress level, slowest frame after the first second, ms", "0.0", Empty));
        Console.WriteLine($"frames slower than 60 Hz after the first second, turn by turn: typical {string.Join(", ", slow["typical"])}; stress {string.Join(", ", slow["stress"])}; empty window {string.Join(", ", slow[Empty])}");
        foreach (var (key, worst) in slowestTurn) Console.Write($"{Environment.NewLine}{key} level, its slowest turn:{Environment.NewLine}{worst.Frames}");
    }

    private static void ProgramRows()
    {
        var program = BuiltDll("src/RescueRun", "RescueRun.dll");
        var hello = BuiltDll("bench/Hello", "Hello.dll");
        var me = typeof(ProofTable).Assembly.Location;
        Console.WriteLine();
        Console.WriteLine(Paired.Header("built program, whole process, s"));
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
        {
            Console.WriteLine(Paired5(() => Time(program, "--max-frames", "3"), () => Seconds(me, "empty-window", "--frames", "3"))
                .Row("start to the third frame in the window (the first that shows the level) and quit", "0.000", "the empty window's third frame"));
        }
        else
        {
            Console.WriteLine("| start to the third frame in the window | no display: run under xvfb-run | | | |");
        }
        Console.WriteLine(Paired5(() => Time(program, "--headless", "--max-frames", "1"), () => Seconds(hello))
            .Row("headless start to START (its first frame) and quit", "0.000", "hello world"));
        ReferenceWork.Seconds(100);
        Console.WriteLine(Yardstick.InTurns(Turns, () => Time(program, "--headless", "--autoplay", "--seed", "1", "--max-levels", "20"), () => ReferenceWork.Seconds(2000))
            .Row("headless, the built-in player through the 20 levels (seed 1)", "0.00", "2,000 pieces of reference work"));
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }) StillAndStartRows(program, me);
    }

    /// <summary>
    /// The CPU of a still screen against play (turns inside one window run), and the CPU and peak resident memory
    /// of a start against the empty window's, in turns.
    /// </summary>
    private static void StillAndStartRows(string program, string me)
    {
        Console.WriteLine();
        Console.WriteLine(Paired.Header("the window at rest, and what a start costs"));
        double load = Yardstick.LoadAverage();
        var idle = Capture("dotnet", [me, "idle-window"]);
        var shares = IdleWindow.Read(idle.Output);
        if (idle.Code != 0 || shares.Count == 0) Console.WriteLine($"| pause menu against play, CPU | failed ({idle.Code}) | | | |");
        else Console.WriteLine(new Paired(Spread.Of(shares.Select(x => x.Paused)), Spread.Of(shares.Select(x => x.Play)), Spread.Of(shares.Select(x => x.Paused / x.Play)), new Load(load, Yardstick.LoadAverage()))
            .Row("pause menu, CPU as a share of one core (aim: at most half of play's)", "0.00", "play, in turns in the same run"));
        // The yardstick the issue names: a bare Raylib window in a program of its own, no engine and no game.
        var bare = BuiltDll("bench/BareWindow", "BareWindow.dll");
        var cpu = Yardstick.InTurns(Turns, () => Usage(program, true, "--max-frames", "3").CpuSeconds, () => Usage(bare, false, "3").CpuSeconds);
        Console.WriteLine(cpu.Row("CPU of a first start (new data folder) to the third frame and quit, s (aim: at most 0.3)", "0.000", "a bare Raylib window's"));
        var later = Yardstick.InTurns(Turns, () => LaterStart(program, "3").CpuSeconds, () => Usage(bare, false, "3").CpuSeconds);
        Console.WriteLine(later.Row("CPU of a later start (the same data folder) to the third frame and quit, s (aim: at most 0.3)", "0.000", "a bare Raylib window's"));
        var memory = Yardstick.InTurns(Turns, () => Usage(program, true, "--max-frames", "300").PeakMb, () => Usage(bare, false, "300").PeakMb);
        Console.WriteLine(memory.Row("peak resident memory over 300 frames, first start, MB (aim: at most 1.5 times)", "0", "a bare Raylib window's"));
        var laterMemory = Yardstick.InTurns(Turns, () => LaterStart(program, "300").PeakMb, () => Usage(bare, false, "300").PeakMb);
        Console.WriteLine(laterMemory.Row("peak resident memory over 300 frames, later start, MB (aim: at most 1.5 times)", "0", "a bare Raylib window's"));
        var engineMemory = Yardstick.InTurns(Turns, () => Usage(program, true, "--max-frames", "300").PeakMb, () => Usage(me, false, "empty-window", "--frames", "300").PeakMb);
        Console.WriteLine(engineMemory.Row("peak resident memory over 300 frames, first start, MB", "0", "the engine's empty window's"));
    }

    /// <summary>A start in a data folder a first start has already used (what a player's every start but the first is), to <paramref name="frames"/>.</summary>
    private static ChildUsage.ChildRun LaterStart(string program, string frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "proof-later-" + Guid.NewGuid().ToString("N"));
        try
        {
            UsageIn(program, dir, ["--max-frames", "3"]);
            return UsageIn(program, dir, ["--max-frames", frames]);
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A built program run to its end through dotnet (the game in a data folder of its own), with its CPU and peak memory.</summary>
    private static ChildUsage.ChildRun Usage(string dll, bool game, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "proof-usage-" + Guid.NewGuid().ToString("N"));
        try
        {
            return UsageIn(dll, game ? dir : null, args);
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>A built program run to its end through dotnet, the game in <paramref name="dataDir"/> (null: not the game).</summary>
    private static ChildUsage.ChildRun UsageIn(string dll, string? dataDir, string[] args)
    {
        var run = ChildUsage.Run("dotnet", dataDir != null ? [dll, "--data-dir", dataDir, .. args] : [dll, .. args]);
        if (run.Code != 0) throw new InvalidOperationException($"{dll} {string.Join(' ', args)} failed ({run.Code}): {run.Output}");
        return run;
    }

    /// <summary>Five turns of a start and its yardstick, after one run of each that fills the disk cache.</summary>
    private static Paired Paired5(Func<double> figure, Func<double> yardstick)
    {
        figure();
        yardstick();
        return Yardstick.InTurns(5, figure, yardstick);
    }

    private static string Frames(List<FrameStats> turns) => string.Join(", ", turns.Select(t => t.Frames));

    private static string Bytes(List<FrameStats> turns) => Spread.Of(turns.Select(t => t.BytesPerFrame)).ToString("0");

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
        var stats = new FrameStats { Sampler = replayed };
        for (int run = 0; run < Math.Max(1, replays); run++) Replay(tape.ToString(), stats);
        return stats.Frames > 0 ? stats : recorded;
    }

    /// <summary>Plays the recording back in a new data folder, timing its frames of play on the typical level into <paramref name="stats"/>.</summary>
    private static void Replay(string tape, FrameStats stats)
    {
        var (header, taped, trailing) = InputTape.Read(new StringReader(tape));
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
    public static FrameStats StressLogic(long frames = 1800) => StressLogic(host =>
    {
        var stats = new FrameStats();
        for (long f = 0; f < frames; f++) stats.Measure(() => WorldRead.Step(host));
        return stats;
    });

    /// <summary><paramref name="measure"/> on the stress level under fire, once it is warmed up.</summary>
    public static T StressLogic<T>(Func<HeadlessHost, T> measure)
    {
        var dir = Path.Combine(Path.GetTempPath(), "stress-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 3 }, Level.StressLevel.Definition());
            host.Boot();
            Level.StressLevel.WarmUp(host);
            return measure(host);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    /// <summary>Frames per second, slowest frame (ms) and frames slower than 60 Hz of a window run of this bench in a child process.</summary>
    private static (double Fps, double SlowestMs, int Over60Hz, string Output) ChildWindow(params string[] suite)
    {
        var me = typeof(ProofTable).Assembly.Location;
        var (code, output) = Capture("dotnet", [me, .. suite]);
        if (code != 0 || WindowFigures.Read(output) is not { } figures) throw new InvalidOperationException($"the window run '{string.Join(' ', suite)}' failed ({code}): {output}");
        return (figures.Fps, figures.SlowestMs, figures.Over60Hz, output);
    }

    /// <summary>Builds a project of the repository in Release and returns its program.</summary>
    private static string BuiltDll(string project, string dll)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "RescueRun.sln"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
        var folder = Path.Combine(dir.FullName, project);
        var path = Path.Combine(folder, "bin", "Release", "net10.0", dll);
        var (code, _) = Capture("dotnet", ["build", "-c", "Release", folder, "-v", "q", "-nologo"]);
        if (code != 0 || !File.Exists(path)) throw new InvalidOperationException($"{project} did not build");
        return path;
    }

    /// <summary>Whole-process seconds of `dotnet DLL ARGS...`.</summary>
    private static double Seconds(string dll, params string[] args)
    {
        var clock = Stopwatch.StartNew();
        var (code, output) = Capture("dotnet", [dll, .. args]);
        double s = clock.Elapsed.TotalSeconds;
        if (code != 0) throw new InvalidOperationException($"{Path.GetFileName(dll)} failed ({code}): {output}");
        return s;
    }

    /// <summary>Whole-process seconds of the built program on a fresh data folder.</summary>
    private static double Time(string dll, params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "proof-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Seconds(dll, ["--data-dir", dir, .. args]);
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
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
