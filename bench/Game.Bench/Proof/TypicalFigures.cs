namespace Game.Bench.Proof;

/// <summary>
/// `-- typical [--alloc] [--frames N] [--replays N]`: only the typical level's logic figures of the proof table (the
/// replayed run, the recording run with the built-in player at work, and the player's own work frame by frame). With --alloc it also prints
/// what the measured frames allocated, by type, from the runtime's allocation samples.
/// </summary>
public static class TypicalFigures
{
    public static int Run(string[] args)
    {
        bool alloc = false;
        long frames = 3000;
        int replays = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--alloc") alloc = true;
            else if (args[i] == "--replays" && i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0) replays = r;
            else if (args[i] == "--frames" && i + 1 < args.Length && long.TryParse(args[i + 1], out var n) && n > 0) frames = n;
            else
            {
                Console.Error.WriteLine($"game-bench: typical: unknown or incomplete option '{args[i]}'");
                return 2;
            }
            if (args[i] is "--frames" or "--replays") i++;
        }
        using var replayed = alloc ? new AllocationSampler() : null;
        using var withPlayer = alloc ? new AllocationSampler() : null;
        // One run first, not measured, as the proof table has: the game's code is compiled before the run measured.
        ProofTable.TypicalLogic(frames);
        var typical = ProofTable.TypicalLogic(frames, replayed, withPlayer, replays);
        Console.WriteLine("| typical level (10) | frames | mean / p99 ms | share of 60 Hz, mean / p99 | bytes per frame |");
        Console.WriteLine("|---|---|---|---|---|");
        Console.WriteLine($"| replayed | {typical.Frames} | {typical.Cells()} |");
        if (ProofTable.WithPlayer is { } p) Console.WriteLine($"| with the built-in player at work | {p.Frames} | {p.Cells()} |");
        if (ProofTable.WithPlayer is { } own && replays == 1)
        {
            var (mean, p99) = PlayerShare.Of(own, typical);
            Console.WriteLine($"| the built-in player's own, frame by frame | {own.Frames} | {mean:0.000} / {p99:0.000} | {mean / (1000.0 / 60) * 100:0.00}% / {p99 / (1000.0 / 60) * 100:0.00}% | |");
        }
        Console.WriteLine();
        Console.WriteLine($"replayed, frames by bytes: {typical.Spread()}");
        if (ProofTable.WithPlayer is { } w) Console.WriteLine($"with the built-in player, frames by bytes: {w.Spread()}");
        if (replayed != null) Print("replayed", replayed, typical.Frames);
        if (withPlayer != null && ProofTable.WithPlayer is { } q) Print("with the built-in player", withPlayer, q.Frames);
        return 0;
    }

    private static void Print(string what, AllocationSampler sampler, int frames)
    {
        Console.WriteLine();
        Console.WriteLine($"allocation samples, {what} (about one per 100 KB; bytes per frame estimated over {frames} frames):");
        foreach (var (type, samples, bytes) in sampler.ByType().Take(40))
            Console.WriteLine($"  {bytes / (double)Math.Max(1, frames),8:0} B/frame  {samples,5} samples  {type}");
    }
}
