using Ostrel.Platform;

namespace Ostrel;

/// <summary>The "technical" start-up steps, each sent at once.</summary>
internal static class StartupReport
{
    public static void Step(string stepName)
    {
        var reporter = AnalyticsReporter.Instance;
        reporter.ReportEvent("technical", new EventParams().Add("step_name", stepName));
        reporter.SendEventsBuffer();
    }
}
