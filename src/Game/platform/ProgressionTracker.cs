namespace Ostrel.Platform;

/// <summary>The level-progression service.</summary>
public sealed class ProgressionTracker
{
    private readonly Analytics _owner;

    internal ProgressionTracker(Analytics owner) => _owner = owner;

    /// <summary>The application's tracker (of the engine running on this thread).</summary>
    public static ProgressionTracker Instance => Analytics.Current.Tracker;

    public bool IsInitialized { get; private set; }

    /// <summary>Starts the service; events reported before it are kept all the same.</summary>
    public void Initialize() => IsInitialized = true;

    /// <summary>Queues one progression event; it goes out with the next flush.</summary>
    public void NewProgressionEvent(ProgressionStatus status, string progression) =>
        _owner.Enqueue(Analytics.ProgressionLine(status, progression ?? ""));
}
