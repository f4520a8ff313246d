/*
 * Measures how long a separate program takes to show its first picture, by launching it repeatedly
 * and watching its standard output. Run finds the executable through Program, makes one untimed
 * launch, then has Time launch it twice per folder, and Row reduces the two lists to median,
 * minimum and maximum. The two launches must stay in that order, since the second relies on the
 * folder the first has used. A launch that shows no picture throws and ends the whole measurement.
 */
using System.Diagnostics;

namespace Game.Bench.Startup;

/// <summary>
/// The built program (src/RescueRun, Release) started as a whole process, timed from the start of the process to
/// the log line of its first picture in the window. Each run gets a data folder of its own: the first start in it
/// and, in the same folder, a later one. `-- startup [--runs N]`; needs a display (xvfb-run) and
/// `dotnet build -c Release src/RescueRun` first.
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
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
            {
                runs = n;
                i++;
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

        var first = new List<double>();
        var later = new List<double>();
        // Gathers the distinct texts that follow the mark, so identical launches leave a single
        // entry in the last row.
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
                // Runs even when a launch throws. A folder that is missing or still in use raises
                // an IOException, which is swallowed so that it neither stops the remaining runs
                // nor hides the first error.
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

    /// <summary>Milliseconds from starting the program to its line about the first picture.</summary>
    private static double Time(string program, string dataDir, HashSet<string> frames)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", dataDir, "--seed", "1", "--max-frames", "30" }) start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        // Standard error is read and thrown away: left unread, a full pipe could block the program
        // and hang the loop below.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double? at = null;
        // Reading goes on after the mark until the program closes its output, for the same reason;
        // just the first matching line sets the time.
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (at == null && line.Contains(FirstPicture, StringComparison.Ordinal))
            {
                at = clock.Elapsed.TotalMilliseconds;
                frames.Add(line[(line.IndexOf(FirstPicture, StringComparison.Ordinal) + FirstPicture.Length)..].Trim());
            }
        }
        process.WaitForExit();
        // ExitCode can be read here because WaitForExit has returned.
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
