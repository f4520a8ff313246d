/*
 * Runs one long automated play session and turns its outcome into a table and an exit code. Run
 * parses the options, hands a fresh temporary folder to SoakRun.Play, which does the playing and
 * the checking, and removes the folder however the play ends. The printing after that reads just
 * the returned run and its Director, so it doesn't need the folder. The exit code is 0 for a clean
 * run, 1 for one that is not, and 2 for bad options.
 */
using System.Diagnostics;
using Ostrel.Soak;

namespace Game.Bench.Soak;

/// <summary>
/// `-- soak [--results N] [--seed N]`: the built-in player plays N level results (1,000 by default) headless
/// through wins, deaths, revives, give-ups and replayed levels, shop visits and purchases, watched and
/// skipped ads; after every teardown the census of the next level's start must match that level's first
/// one. Prints the census at the first, the middle and the last start, the roads taken and every leak seen.
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        int results = 1000, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends a missing, non-numeric or non-positive count to the default
                // branch, so "--results 0" ends with exit code 2. The extra i++ steps over the
                // value, which would otherwise be read as an option.
                case "--results" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0:
                    results = n;
                    i++;
                    break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s):
                    seed = s;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"game-bench: soak: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        var dir = Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        SoakRun run;
        try
        {
            // The limit grows with the work asked for: 14,400 frames a result, so 14,400,000 for
            // 1,000. The 60L makes the product a long; as an int it would overflow from 149,131
            // results up.
            run = SoakRun.Play(dir, results, seed, maxFrames: results * 60L * 240);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
        var d = run.Director;
        var c = run.Censuses;
        Console.WriteLine();
        Console.WriteLine($"| Soak: {d.Results} level results, seed {seed}, {run.Frames} frames in {clock.Elapsed.TotalSeconds:0} s real time | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| wins / give-ups (each level given up is played again) | {d.Wins} / {d.GiveUps} |");
        Console.WriteLine($"| deaths / revives | {d.Deaths} / {d.Revives} |");
        Console.WriteLine($"| shop visits / purchases | {d.ShopVisits} / {d.Purchases} |");
        Console.WriteLine($"| taps on a rewarded video's skip control (the level's videos given up) | {d.AdsSkipped} |");
        Console.WriteLine($"| tries ended for taking over {SoakDirector.PlayLimitSeconds:0} s of play (struck down and given up) | {d.TimedOut} |");
        if (c.Count > 0)
        {
            // The first census taken at or past half of the results, for example result 500 of
            // 1,000. FindIndex gives -1 when there is none, and Max turns that into the first
            // census.
            int middle = Math.Max(0, c.FindIndex(x => x.Result >= d.Results / 2));
            foreach (var (label, index) in new[] { ("first", 0), ("middle", middle), ("last", c.Count - 1) })
            {
                var (result, level, census) = c[index];
                Console.WriteLine($"| census at the {label} start (after result {result}, level {level}) | {census} |");
            }
        }
        Console.WriteLine($"| starts checked against the first start of the same level and gear / leaks | {run.Compared} / {run.Leaks.Count} |");
        Console.WriteLine($"| starts where the ads held more waits in flight than at their baseline (forgiven; every other timer counts) | {run.AdWaitsAbove}: {string.Join(", ", run.AdWaitsAboveWere.Select(kv => $"{kv.Key} at {kv.Value}"))} |");
        Console.WriteLine($"| most ad waits in flight at a start, and what they waited for | {run.MaxAdWaits}: {run.MaxAdWaitsWere} |");
        foreach (var t in d.TimeOuts) Console.WriteLine($"| timed out | {t} |");
        foreach (var leak in run.Leaks.Take(20)) Console.WriteLine($"| leak | {leak} |");
        if (run.Stuck != null) Console.WriteLine($"| STUCK | {run.Stuck} |");
        else if (!run.Finished) Console.WriteLine("| NOTE | the run hit its frame limit before the results were played |");
        return run.Clean ? 0 : 1;
    }
}
