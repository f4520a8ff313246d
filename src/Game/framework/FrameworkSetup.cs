using R3;

namespace Ostrel.External;

/// <summary>Process-wide set-up of the framework, done once at start-up.</summary>
public static class FrameworkSetup
{
    /// <summary>
    /// Routes exceptions that escape a subscriber (the other subscribers still run) to the debug log.
    /// Safe to call more than once.
    /// </summary>
    public static void Install() => ObservableSystem.RegisterUnhandledExceptionHandler(FrameworkLog.Exception);
}
