using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Game.Bench.Yardstick;

/// <summary>
/// Measures a subject and its yardstick in turns (subject, yardstick, yardstick, subject, ...), so that a
/// swing in the shared machine's load falls on both alike, and reads each figure as a ratio to the
/// yardstick of its own turn.
/// </summary>
public static class InTurns
{
    /// <summary>The figure of each turn: the subject's, the yardstick's and their ratio.</summary>
    public static List<(double Subject, double Yardstick, double Ratio)> Measure(int turns, Func<double> subject, Func<double> yardstick)
    {
        var list = new List<(double, double, double)>(turns);
        for (int t = 0; t < turns; t++)
        {
            double s, y;
            if (t % 2 == 0) { s = subject(); y = yardstick(); }
            else { y = yardstick(); s = subject(); }
            list.Add((s, y, y == 0 ? double.NaN : s / y));
        }
        return list;
    }

    /// <summary>"min / median / max" of the values, in the given format.</summary>
    public static string Spread(IEnumerable<double> values, string format = "0.00")
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return "-";
        string f(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"{f(sorted[0])} / {f(sorted[sorted.Length / 2])} / {f(sorted[^1])}";
    }

    /// <summary>The machine's load averages over 1, 5 and 15 minutes, as the system gives them.</summary>
    public static string Load()
    {
        try
        {
            var parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The result of a child process: exit code, its output, wall seconds, CPU seconds and peak resident MB.</summary>
    public readonly record struct ChildRun(int Code, string Output, double Seconds, double CpuSeconds, double PeakMb);

    /// <summary>
    /// Runs a child to its end. Its CPU time (all its threads) comes from the system's account of ended
    /// children; its peak resident memory is read while it runs (the peak only ever rises).
    /// </summary>
    public static ChildRun Run(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        double cpu0 = ChildrenCpuSeconds();
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{file} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        double peak = 0;
        while (!p.WaitForExit(5)) peak = Math.Max(peak, PeakMb(p.Id));
        double seconds = clock.Elapsed.TotalSeconds;
        p.WaitForExit();
        return new ChildRun(p.ExitCode, stdout.Result + stderr.Result, seconds, ChildrenCpuSeconds() - cpu0, peak);
    }

    private static double PeakMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return double.Parse(kb, CultureInfo.InvariantCulture) / 1024;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The child has just ended.
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RUsage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        public long MaxRss, IxRss, IdRss, IsRss, MinFlt, MajFlt, NSwap, InBlock, OuBlock, MsgSnd, MsgRcv, NSignals, NvCsw, NivCsw;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    private static extern int GetRUsage(int who, out RUsage usage);

    /// <summary>CPU seconds of every ended and reaped child of this process so far.</summary>
    private static double ChildrenCpuSeconds()
    {
        const int children = -1;
        if (!OperatingSystem.IsLinux() || GetRUsage(children, out var u) != 0) return double.NaN;
        return u.UserSeconds + u.SystemSeconds + (u.UserMicros + u.SystemMicros) / 1e6;
    }
}
