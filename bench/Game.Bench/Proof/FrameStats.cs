using System.Diagnostics;

namespace Game.Bench.Proof;

/// <summary>Per-frame costs of a stretch of frames: mean and 99th percentile in ms, share of a 60 Hz frame, bytes per frame.</summary>
public sealed class FrameStats
{
    private readonly List<double> _ms = new(8192);
    private long _bytes;

    public int Frames => _ms.Count;

    /// <summary>Times one frame and counts what it allocated on this thread.</summary>
    public void Measure(Action frame)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        frame();
        long t = Stopwatch.GetTimestamp() - t0;
        _bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        _ms.Add(t * 1000.0 / Stopwatch.Frequency);
    }

    public double Mean => _ms.Count == 0 ? 0 : _ms.Average();

    public double P99
    {
        get
        {
            if (_ms.Count == 0) return 0;
            var sorted = _ms.OrderBy(x => x).ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        }
    }

    public double BytesPerFrame => _ms.Count == 0 ? 0 : _bytes / (double)_ms.Count;

    /// <summary>"mean / p99 ms | share of 16.7 ms | bytes" cells for a table row.</summary>
    public string Cells() => $"{Mean:0.000} / {P99:0.000} | {Mean / (1000.0 / 60) * 100:0.00}% / {P99 / (1000.0 / 60) * 100:0.00}% | {BytesPerFrame:0}";
}
