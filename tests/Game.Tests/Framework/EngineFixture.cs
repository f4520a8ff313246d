using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Ostrel.External;

namespace Game.Tests.Framework;

/// <summary>A booted headless engine with an empty main scene, bound to the test's thread.</summary>
internal sealed class EngineFixture : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly string _dataDir;
    private readonly bool _ownsDir;
    private int _logMark;

    /// <summary>An engine over a fresh data folder, or over <paramref name="dataDir"/> (kept afterwards) to play a later launch.</summary>
    public EngineFixture(string? dataDir = null)
    {
        _ownsDir = dataDir == null;
        _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rescue-run-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(
            new EngineOptions { DataDir = _dataDir, LogToConsole = false, Territory = static () => null },
            new GameDefinition(new[] { new SceneDefinition("Main", _ => { }) }));
        Host.Boot();
        FrameworkSetup.Install();
        MarkLog();
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public string DataDir => _dataDir;

    /// <summary>Forgets the log lines written so far.</summary>
    public void MarkLog() => _logMark = Runtime.Log.Recent.Count;

    /// <summary>The log lines written since the last mark.</summary>
    public IReadOnlyList<string> NewLogLines() => Runtime.Log.Recent.Skip(_logMark).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (!_ownsDir) return;
        try
        {
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
