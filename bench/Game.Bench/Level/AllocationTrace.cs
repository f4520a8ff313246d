using System.Diagnostics.Tracing;

namespace Game.Bench.Level;

/// <summary>
/// Listens to the runtime's sampled allocation ticks (one about every 100 KB allocated) while it is on, and adds
/// them up by type, so a run can say what its allocations are. Only the thread that turned it on is counted.
/// </summary>
public sealed class AllocationTrace : EventListener
{
    private const int AllocationTick = 10;
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, (long Bytes, int Ticks)> _byType = new();
    private readonly object _lock = new();
    private ulong _thread;
    private DateTime _from = DateTime.MaxValue;
    private DateTime _until = DateTime.MaxValue;

    /// <summary>Starts counting the ticks of the calling thread.</summary>
    public void Start()
    {
        _thread = CurrentOsThread();
        _from = DateTime.UtcNow;
    }

    /// <summary>Stops counting and waits a moment for the ticks still on their way.</summary>
    public void Stop()
    {
        _until = DateTime.UtcNow;
        Thread.Sleep(500);
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Events arrive late, on the listener's thread: they are placed by their own time stamps.
        if (e.EventId != AllocationTick || e.Payload == null || e.TimeStamp.ToUniversalTime() is var at && (at < _from || at > _until)) return;
        if (_thread != 0 && e.OSThreadId != (long)_thread) return;
        string type = "?";
        long amount = 0;
        for (int i = 0; i < e.Payload.Count; i++)
        {
            switch (e.PayloadNames?[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": amount = Convert.ToInt64(e.Payload[i]); break;
            }
        }
        lock (_lock)
        {
            _byType.TryGetValue(type, out var seen);
            _byType[type] = (seen.Bytes + amount, seen.Ticks + 1);
        }
    }

    /// <summary>Types by sampled bytes, most first.</summary>
    public IReadOnlyList<(string Type, long Bytes, int Ticks)> ByType()
    {
        lock (_lock) return _byType.Select(kv => (kv.Key, kv.Value.Bytes, kv.Value.Ticks)).OrderByDescending(x => x.Bytes).ToList();
    }

    /// <summary>The operating system's id of this thread, as the events carry it (Linux only; elsewhere every thread counts).</summary>
    private static ulong CurrentOsThread() => OperatingSystem.IsLinux() ? (ulong)GetTid() : 0;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "gettid")]
    private static extern int GetTid();
}
