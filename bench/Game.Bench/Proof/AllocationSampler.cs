using System.Diagnostics.Tracing;

namespace Game.Bench.Proof;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and sums them by type,
/// only while <see cref="Recording"/> is on: a rough map of what a stretch of frames allocates.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (int Samples, long Bytes)> _byType = new();
    private readonly object _gate = new();
    private readonly List<(DateTime From, DateTime To)> _windows = new();
    private DateTime _openedAt;
    private readonly List<(DateTime At, string Type, long Bytes)> _samples = new();

    /// <summary>Starts a stretch whose samples count.</summary>
    public void Open() => _openedAt = DateTime.UtcNow;

    /// <summary>Ends the stretch opened last.</summary>
    public void Close()
    {
        lock (_gate) _windows.Add((_openedAt, DateTime.UtcNow));
    }

    /// <summary>Forgets the stretch closed last.</summary>
    public void DropLast()
    {
        lock (_gate)
        {
            if (_windows.Count > 0) _windows.RemoveAt(_windows.Count - 1);
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        string type = "?";
        long bytes = 0, size = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            switch (e.PayloadNames?[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": bytes = Convert.ToInt64(e.Payload[i]); break;
                case "ObjectSize": size = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        if (size >= 1024) type += $" ({size / 1024} KB)";
        lock (_gate) _samples.Add((e.TimeStamp.ToUniversalTime(), type, bytes));
    }

    /// <summary>The types sampled inside the stretches, most bytes first.</summary>
    public IReadOnlyList<(string Type, int Samples, long Bytes)> ByType()
    {
        Thread.Sleep(500); // samples are delivered on the listener's own thread, a little late
        lock (_gate)
        {
            _byType.Clear();
            foreach (var (at, type, bytes) in _samples)
            {
                if (!_windows.Any(w => at >= w.From && at <= w.To)) continue;
                _byType.TryGetValue(type, out var sum);
                _byType[type] = (sum.Samples + 1, sum.Bytes + bytes);
            }
            return _byType.Select(kv => (kv.Key, kv.Value.Samples, kv.Value.Bytes)).OrderByDescending(t => t.Bytes).ToList();
        }
    }
}
