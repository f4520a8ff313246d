using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Game.Bench.Proof;

/// <summary>
/// A child process run to its end, with what the system counts of it: CPU time of all its threads and its peak
/// resident memory.
/// </summary>
public static class ChildUsage
{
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
