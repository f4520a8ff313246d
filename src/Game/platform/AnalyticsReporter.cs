namespace Ostrel.Platform;

/// <summary>The event-reporting service: named events with ordered, typed parameters, sent in batches.</summary>
public sealed class AnalyticsReporter
{
    private readonly Analytics _owner;

    internal AnalyticsReporter(Analytics owner) => _owner = owner;

    /// <summary>The application's reporter (of the engine running on this thread).</summary>
    public static AnalyticsReporter Instance => Analytics.Current.Reporter;

    /// <summary>Queues one event; the parameters are read now, so the caller may reuse the map.</summary>
    public void ReportEvent(string name, EventParams parameters) =>
        _owner.Enqueue(Analytics.ReporterLine(name ?? "", parameters ?? new EventParams()));

    /// <summary>Sends every queued event now.</summary>
    public void SendEventsBuffer() => _owner.Flush();
}
