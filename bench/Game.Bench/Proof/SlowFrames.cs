using Engine.Raylib;

namespace Game.Bench.Proof;

/// <summary>
/// The slowest frames of a window run after its first second, each with its parts: the engine step, building the draw
/// calls, presenting (under software GL that is the rasterising too), and what the runtime did meanwhile. A frame
/// whose parts add up to far less than its time waited on the machine (another process had the core).
/// </summary>
public static class SlowFrames
{
    private const string Head = "| slowest frames | at, s | ms | step | draw calls | present | rest | collections gen0/1/2 | methods compiled |";

    public static void Print(IReadOnlyList<SlowFrame> frames)
    {
        if (frames.Count == 0) return;
        Console.WriteLine();
        Console.WriteLine(Head);
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var f in frames)
        {
            double rest = f.Ms - f.StepMs - f.DrawMs - f.PresentMs;
            var c = f.During;
            Console.WriteLine($"| {f.Frame} | {f.AtSeconds:0.00} | {f.Ms:0.0} | {f.StepMs:0.0} | {f.DrawMs:0.0} | {f.PresentMs:0.0} | {rest:0.0} | {c.Gen0}/{c.Gen1}/{c.Gen2} | {c.Compiled} |");
        }
    }

    /// <summary>The table <see cref="Print"/> wrote into a run's output, its lines as they stand (empty when there is none).</summary>
    public static string Read(string output)
    {
        var lines = output.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        int at = lines.IndexOf(Head);
        if (at < 0) return "";
        return string.Concat(lines.Skip(at).TakeWhile(l => l.StartsWith('|')).Select(l => l + Environment.NewLine));
    }
}
