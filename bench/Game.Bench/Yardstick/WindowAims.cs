/*
 * Starts the game and this same bench assembly as child processes, reads the figures out of the
 * tables they print and writes them as rows of one Markdown table. Print drives the run: it hands
 * InTurns.Measure a pair of delegates per figure, and Row turns the list that comes back into
 * text. Child returns a run's output for the regexes to search, while Timed keeps the whole
 * ChildRun so that CPU and peak memory can be read later. The aims are only printed beside the
 * figures, not compared with them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Bench.Yardstick;

/// <summary>
/// The proof rows read against an empty Raylib window, each measured in turns with it in the same run:
/// frames per second and the slowest frame of the stress and typical levels, the CPU of a still screen
/// against play, and the whole start (time, CPU, peak memory).
/// </summary>
public static partial class WindowAims
{
    /// <summary>
    /// With three turns the order is subject, yardstick, yardstick, subject, subject, yardstick,
    /// and the median is the middle value.
    /// </summary>
    private const int Turns = 3;

    /// <summary>
    /// Takes the path of the game's dll, which is passed to dotnet. A child that exits with a code
    /// other than 0 throws, which ends the table at the rows already written.
    /// </summary>
    public static void Print(string program)
    {
        Console.WriteLine();
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("| against an empty window | no display: run under xvfb-run |");
            return;
        }
        string loadBefore = InTurns.Load();
        var bench = typeof(WindowAims).Assembly.Location;
        // Each call opens a new empty window in its own process, so every turn gets a fresh
        // yardstick figure.
        Func<double> empty = () => Fps(Child("dotnet", bench, "empty-window"));
        Console.WriteLine("| against an empty 540x960 window, in turns | figure, min / median / max | yardstick | ratio, min / median / max | aim |");
        Console.WriteLine("|---|---|---|---|---|");
        foreach (var (name, suite, aim) in new[]
                 {
                     ("stress level, frames per second", new[] { "level", "--window" }, "at least 0.2"),
                     ("typical level, frames per second", new[] { "typical-window" }, "at least 0.4"),
                 })
        {
            // Filled from inside the subject delegate, since Measure carries just one figure per
            // side; one run thus yields both the frame rate and the slowest frame.
            var slowest = new List<(double Ms, long Over)>();
            var turns = InTurns.Measure(Turns, () =>
            {
                var output = Child("dotnet", [bench, .. suite]);
                slowest.Add(Slowest(output));
                return Fps(output);
            }, empty);
            Console.WriteLine(Row(name, turns, "0.0", aim));
            Console.WriteLine($"| {name.Split(',')[0]}, slowest frame after the first second, ms | {InTurns.Spread(slowest.Select(s => s.Ms), "0.0")} (frames over 16.7 ms: {InTurns.Spread(slowest.Select(s => (double)s.Over), "0")}) | - | - | none over 16.7 ms |");
        }

        var idle = IdleCpu(bench);
        Console.WriteLine(idle);

        // The whole process: start, the first picture (the third frame shows the level), quit.
        var game = new List<InTurns.ChildRun>();
        // Each turn adds one run to each list, whichever side goes first, so equal indexes belong
        // to the same turn and the Zip below pairs them rightly.
        var yard = new List<InTurns.ChildRun>();
        var start = InTurns.Measure(5,
            () => Timed(game, true, program, "--max-frames", "3"),
            () => Timed(yard, false, bench, "empty-window", "--frames", "3"));
        Console.WriteLine(Row("whole process to the first picture and quit, s", start, "0.000", "at most 1.5"));
        Console.WriteLine($"| CPU per start, s | {InTurns.Spread(game.Select(r => r.CpuSeconds), "0.000")} | {InTurns.Spread(yard.Select(r => r.CpuSeconds), "0.000")} | {InTurns.Spread(game.Zip(yard, (g, y) => g.CpuSeconds / y.CpuSeconds))} | at most 0.3 s |");
        var peakGame = new List<InTurns.ChildRun>();
        var peakYard = new List<InTurns.ChildRun>();
        // Timed returns seconds, so these delegates drop its result and read the peak from the run
        // it has just appended.
        var memory = InTurns.Measure(Turns,
            () => { Timed(peakGame, true, program, "--max-frames", "300"); return peakGame[^1].PeakMb; },
            () => { Timed(peakYard, false, bench, "empty-window", "--frames", "300"); return peakYard[^1].PeakMb; });
        Console.WriteLine(Row("peak resident memory over 300 frames, MB", memory, "0", "at most 1.5"));
        Console.WriteLine($"| load average (1, 5, 15 min) before / after | {loadBefore} / {InTurns.Load()} | | | |");
    }

    /// <summary>
    /// Each column is sorted by itself, so the median ratio need not be the median subject over the
    /// median yardstick. Ratios of 0.31, 0.25 and 0.28 print as 0.25 / 0.28 / 0.31.
    /// </summary>
    private static string Row(string name, List<(double Subject, double Yardstick, double Ratio)> turns, string format, string aim) =>
        $"| {name} | {InTurns.Spread(turns.Select(t => t.Subject), format)} | {InTurns.Spread(turns.Select(t => t.Yardstick), format)} | {InTurns.Spread(turns.Select(t => t.Ratio))} | {aim} |";

    /// <summary>The CPU of a still screen (the pause menu) against play, in turns inside one window run.</summary>
    private static string IdleCpu(string bench)
    {
        // Both states are measured by the one child, and its ratio is read as printed instead of
        // being worked out again here.
        var output = Child("dotnet", bench, "idle-window");
        var ratios = IdleLine().Matches(output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        var play = IdlePlay().Matches(output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        var paused = IdlePaused().Matches(output).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        if (ratios.Count == 0) return "| pause menu against play, CPU (share of one core) | failed | | | |";
        return $"| pause menu against play, CPU (share of one core) | {InTurns.Spread(paused)} | play: {InTurns.Spread(play)} | {InTurns.Spread(ratios)} | at most 0.5 |";
    }

    /// <summary>Runs a built program (the game in a data folder of its own, or this bench) through dotnet; returns its wall seconds.</summary>
    private static double Timed(List<InTurns.ChildRun> into, bool game, string dll, params string[] args)
    {
        // A new folder name per run keeps data saved by one start from reaching the next. The
        // bench is not given the folder, hence the Exists check before the delete.
        var dir = Path.Combine(Path.GetTempPath(), "aims-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = InTurns.Run("dotnet", game ? [dll, "--data-dir", dir, .. args] : [dll, .. args]);
            // Thrown before the run is added, so the lists hold successful runs only.
            if (run.Code != 0) throw new InvalidOperationException($"{dll} {string.Join(' ', args)} failed ({run.Code}): {run.Output}");
            into.Add(run);
            return run.Seconds;
        }
        finally
        {
            try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    private static string Child(string file, params string[] args)
    {
        var run = InTurns.Run(file, args);
        if (run.Code != 0) throw new InvalidOperationException($"{string.Join(' ', args)} failed ({run.Code}): {run.Output}");
        return run.Output;
    }

    /// <summary>
    /// A missing row gives NaN instead of an exception, and the NaN carries through into that
    /// turn's ratio.
    /// </summary>
    private static double Fps(string output)
    {
        var m = FpsLine().Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static (double Ms, long Over) Slowest(string output)
    {
        var m = SlowestLine().Match(output);
        // The pattern admits digits only, so a count of -1 can't be mistaken for a measured one.
        return m.Success
            ? (double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
            : (double.NaN, -1);
    }

    [GeneratedRegex(@"\| frames per second \| ([0-9.]+) \|")]
    private static partial Regex FpsLine();

    /// <summary>
    /// Must match the row EmptyWindow prints, word for word; rewording the label there makes
    /// Slowest return its fallback.
    /// </summary>
    [GeneratedRegex(@"\| slowest frame after the first second, ms \(frames slower than 60 Hz\) \| ([0-9.]+) \(([0-9]+)\) \|")]
    private static partial Regex SlowestLine();

    [GeneratedRegex(@"\| turn \d+ \| play ([0-9.]+) \| paused [0-9.]+ \|")]
    private static partial Regex IdlePlay();

    [GeneratedRegex(@"\| turn \d+ \| play [0-9.]+ \| paused ([0-9.]+) \|")]
    private static partial Regex IdlePaused();

    [GeneratedRegex(@"\| turn \d+ \| play [0-9.]+ \| paused [0-9.]+ \| ratio ([0-9.]+) \|")]
    private static partial Regex IdleLine();
}
