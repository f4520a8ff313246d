using Engine.Core;

namespace Ostrel.External;

/// <summary>
/// The framework's short debug lines. They go to the log of the engine that runs on the calling thread,
/// or to <see cref="Fallback"/> when no engine runs there.
/// </summary>
public static class FrameworkLog
{
    /// <summary>Where lines go when no engine runs on the calling thread; standard error by default.</summary>
    public static Action<string> Fallback { get; set; } = static line => Console.Error.WriteLine(line);

    public static void Info(string message)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime != null) runtime.Log.Info(message);
        else Fallback(message);
    }

    public static void Exception(Exception ex)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime != null) runtime.Log.Exception(ex);
        else Fallback("exception: " + ex);
    }
}
