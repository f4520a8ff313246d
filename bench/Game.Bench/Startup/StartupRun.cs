using System.Diagnostics;

namespace Game.Bench.Startup;

/// <summary>
/// The built program (src/RescueRun, Release) started as a whole process, timed from the start of the process to
/// the log line of its first picture in the window. Each run gets a data folder of its own: the first start in it
/// and, in the same folder, a later one. `-- startup [--runs N]`; needs a display (xvfb-run) and
/// `dotnet build -c Release src/RescueRun` first.
/// `--vs PROGRAM` times another build of the game (an unpacked release, say) in turns with a yardstick, each turn
/// both in a new folder, and prints each one's times and the ratio of the two per turn; the yardstick is the built
/// program, or with `--yardstick dotnet-run` the README's `dotnet run --project src/RescueRun` (Release), which
/// checks the build before it starts the game.
/// </summary>
public static class StartupRun
{
    /// <summary>
    /// Must match the text the launched program logs; if the wording there changes, Time finds no
    /// mark and throws.
    /// </summary>
    private const string FirstPicture = "window: first picture";

    public static int Run(string[] args)
    {
        int runs = 10;
        string? versus = null;
        bool dotnetRun = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                runs = n;
                i++;
                continue;
            }
            if (args[i] == "--vs" && i + 1 < args.Length && File.Exists(args[i + 1]))
            {
                versus = Path.GetFullPath(args[++i]);
                continue;
            }
            if (args[i] == "--yardstick" && i + 1 < args.Length && args[i + 1] is "build" or "dotnet-run")
            {
                dotnetRun = args[++i] == "dotnet-run";
                continue;
            }
            Console.Error.WriteLine($"game-bench: startup: unknown or incomplete option '{args[i]}'");
            return 2;
        }
        var program = Program();
        if (program == null)
        {
            Console.Error.WriteLine("game-bench: startup: no built program; run `dotnet build -c Release src/RescueRun` first");
            return 1;
        }
        if (Engine.Raylib.DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }

        if (versus != null) return InTurns(dotnetRun ? DotnetRun() : new Launch(program, []), new Launch(versus, []), runs);

        var first = new List<double>();
        var later = new List<double>();
        var frames = new HashSet<string>();
        Time(program, Path.Combine(Path.GetTempPath(), "startup-warm-" + Guid.NewGuid().ToString("N")), frames); // disk and page cache
        for (int r = 0; r < runs; r++)
        {
            var dir = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
            try
            {
                first.Add(Time(program, dir, frames));
                later.Add(Time(program, dir, frames));
            }
            finally
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
        Console.WriteLine();
        Console.WriteLine($"| Process start to the first picture, window 540x960 ({runs} runs) | median ms | min | max |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine(Row("first start in a new data folder", first));
        Console.WriteLine(Row("a later start in the same folder", later));
        Console.WriteLine($"| the picture came in | {string.Join(", ", frames)} | | |");
        return 0;
    }

    private static string Row(string what, List<double> ms)
    {
        // Sorts the caller's list in place and needs at least one entry, which the check for a
        // positive --runs ensures. With 10 runs the median is index 5, the upper of the two middle
        // values.
        ms.Sort();
        return $"| {what} | {ms[ms.Count / 2]:0} | {ms[0]:0} | {ms[^1]:0} |";
    }

    /// <summary>A command that starts the game: a program and the arguments before the game's own.</summary>
    private sealed record Launch(string Program, string[] Leading)
    {
        public override string ToString() => string.Join(' ', [Program, .. Leading]);
    }

    /// <summary>The yardstick and the other build, turn by turn (which goes first alternates), each in a new folder.</summary>
    private static int InTurns(Launch yardstick, Launch other, int runs)
    {
        var frames = new HashSet<string>();
        var (a, b, ratios) = (new List<double>(), new List<double>(), new List<double>());
        Console.WriteLine($"load average at the start: {LoadAverage()}");
        // Once each first, for the disk and page cache.
        Once(yardstick, frames);
        Once(other, frames);
        for (int r = 0; r < runs; r++)
        {
            double ta, tb;
            if (r % 2 == 0)
            {
                ta = Once(yardstick, frames);
                tb = Once(other, frames);
            }
            else
            {
                tb = Once(other, frames);
                ta = Once(yardstick, frames);
            }
            a.Add(ta);
            b.Add(tb);
            ratios.Add(tb / ta);
        }
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        Console.WriteLine();
        Console.WriteLine($"| Process start to the first picture, first start in a new folder ({runs} turns) | median ms | min | max |");
        Console.WriteLine("|---|---|---|---|");
        Console.WriteLine(Row($"yardstick: {yardstick}", a));
        Console.WriteLine(Row($"{other}", b));
        ratios.Sort();
        Console.WriteLine($"| ratio of the two per turn (other / yardstick) | {ratios[ratios.Count / 2]:0.00} | {ratios[0]:0.00} | {ratios[^1]:0.00} |");
        Console.WriteLine($"| the picture came in | {string.Join(", ", frames)} | | |");
        return 0;
    }

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    /// <summary>The README's form: dotnet run on the program's project, in Release.</summary>
    private static Launch DotnetRun()
    {
        var project = Path.Combine(Path.GetDirectoryName(Program())!, "..", "..", "..");
        return new Launch("dotnet", ["run", "-c", "Release", "--project", Path.GetFullPath(project), "--"]);
    }

    private static double Time(string program, string dataDir, HashSet<string> frames) => Time(new Launch(program, []), dataDir, frames);

    /// <summary>A first start in a new folder, which is removed after.</summary>
    private static double Once(Launch launch, HashSet<string> frames)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "startup-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Time(launch, dataDir, frames);
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Milliseconds from starting the program to its line about the first picture.</summary>
    private static double Time(Launch launch, string dataDir, HashSet<string> frames)
    {
        var start = new ProcessStartInfo(launch.Program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in launch.Leading) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--data-dir", dataDir, "--seed", "1", "--max-frames", "30" }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? at = null;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (at == null && line.Contains(FirstPicture, StringComparison.Ordinal))
            {
                at = clock.Elapsed.TotalMilliseconds;
                frames.Add(line[(line.IndexOf(FirstPicture, StringComparison.Ordinal) + FirstPicture.Length)..].Trim());
            }
        }
        process.WaitForExit();
        return at ?? throw new InvalidOperationException($"the program ended (exit {process.ExitCode}) without a picture");
    }

    /// <summary>
    /// Climbs from the bench's own folder to the nearest one holding the solution file. The search
    /// stops there: without a Release build under it the result is null, even if a folder higher up
    /// would match too.
    /// </summary>
    private static string? Program()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "RescueRun.sln"))) continue;
            var path = Path.Combine(dir.FullName, "src", "RescueRun", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "RescueRun.exe" : "RescueRun");
            return File.Exists(path) ? path : null;
        }
        return null;
    }
}
