using System.Diagnostics;

namespace Game.Bench.Proof;

/// <summary>Per-frame costs of a stretch of frames: mean and 99th percentile in ms, share of a 60 Hz frame, bytes per frame.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(8192);
    private long _bytes;
    private readonly List<long> _frameBytes = new(8192);

    public int Frames => _ms.Count;

    /// <summary>When set, its allocation samples are taken over the measured frames only.</summary>
    public AllocationSampler? Sampler { get; init; }

    /// <summary>Times one frame and counts what it allocated on this thread.</summary>
    public void Measure(Action frame)
    {
        Sampler?.Open();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t = Stopwatch.GetTimestamp() - t0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
        _bytes += allocated;
        _frameBytes.Add(allocated);
        Sampler?.Close();
        _ms.Add(t * 1000.0 / Stopwatch.Frequency);
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double P99 => P99Of(_ms);

    /// <summary>Each frame's time, ms, in the order measured.</summary>
    public IReadOnlyList<double> Milliseconds => _ms;

    /// <summary>The 99th percentile of <paramref name="values"/> (0 for none).</summary>
    public static double P99Of(IReadOnlyCollection<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
    }

    public double BytesPerFrame => _ms.Count == 0 ? 0 : _bytes / (double)_ms.Count;

    /// <summary>Forgets the frame measured last (one that turned out not to belong to the stretch).</summary>
    public void DropLast()
    {
        if (_ms.Count == 0) return;
        _bytes -= _frameBytes[^1];
        _frameBytes.RemoveAt(_frameBytes.Count - 1);
        _ms.RemoveAt(_ms.Count - 1);
        Sampler?.DropLast();
    }

    /// <summary>How the bytes spread over the frames: frames that allocated nothing, a little, and much, with their totals.</summary>
    public string Spread()
    {
        long[] bounds = [0, 0, 256, 4096, 65536, long.MaxValue];
        var parts = new List<string>();
        for (int i = 0; i + 1 < bounds.Length; i++)
        {
            long lo = bounds[i], hi = bounds[i + 1];
            var inBand = _frameBytes.Where(b => i == 0 ? b == 0 : b > lo && b <= hi).ToList();
            string label = i == 0 ? "0 B" : hi == long.MaxValue ? $"over {lo} B" : $"{lo + 1}-{hi} B";
            parts.Add($"{label}: {inBand.Count} frames, {inBand.Sum()} B");
        }
        return string.Join("; ", parts);
    }

    /// <summary>"mean / p99 ms | share of 16.7 ms | bytes" cells for a table row.</summary>
    public string Cells() => $"{Mean:0.000} / {P99:0.000} | {Mean / (1000.0 / 60) * 100:0.00}% / {P99 / (1000.0 / 60) * 100:0.00}% | {BytesPerFrame:0}";
}
