using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Raylib;

namespace Game.Bench.Proof;

/// <summary>
/// The lines every window run prints about its frames (frames, frames per second, the slowest frame after the first
/// second), and their reading back by the proof table, which runs the window suites as child processes.
/// </summary>
public static partial class WindowFigures
{
    /// <summary>A table's head and its first three rows for <paramref name="ran"/> frames of <paramref name="host"/>.</summary>
    public static void Print(string title, long ran, DesktopHost host)
    {
        Console.WriteLine();
        Console.WriteLine($"| {title} | Value |");
        Console.WriteLine("|---|---|");
        Console.WriteLine($"| frames | {ran} |");
        Console.WriteLine($"| frames per second | {host.MeasuredFps:0.0} |");
        Console.WriteLine($"| slowest frame after the first second, ms (frames slower than 60 Hz) | {host.SlowestFrame.Ms:0.0} ({host.SlowestFrame.Over60Hz}) |");
    }

    /// <summary>Frames per second, slowest frame in ms and frames slower than 60 Hz from a run's output, or null.</summary>
    public static (double Fps, double SlowestMs, int Over60Hz)? Read(string output)
    {
        var fps = FpsLine().Match(output);
        var slowest = SlowestLine().Match(output);
        if (!fps.Success || !slowest.Success) return null;
        return (double.Parse(fps.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(slowest.Groups[1].Value, CultureInfo.InvariantCulture),
            int.Parse(slowest.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"\| frames per second \| ([0-9.]+) \|")]
    private static partial Regex FpsLine();

    [GeneratedRegex(@"\| slowest frame after the first second, ms \(frames slower than 60 Hz\) \| ([0-9.]+) \(([0-9]+)\) \|")]
    private static partial Regex SlowestLine();
}
