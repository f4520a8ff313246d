using Engine.Core;
using Engine.Hosting;

namespace Game.Tests.Framework;

/// <summary>A booted headless engine with an empty main scene, bound to the test's thread.</summary>
internal sealed class EngineFixture : IDisposable
{
    private readonly GameTestHost _host;
    private int _logMark;

    /// <summary>An engine over a fresh data folder, or over <paramref name="dataDir"/> (kept afterwards) to play a later launch.</summary>
    public EngineFixture(string? dataDir = null)
    {
        _host = new GameTestHost(GameTestHost.Stage(), dataDir).Boot(framework: true);
        MarkLog();
    }

    public HeadlessHost Host => _host.Host;

    public EngineRuntime Runtime => Host.Runtime;

    public string DataDir => _host.DataDir;

    /// <summary>Forgets the log lines written so far.</summary>
    public void MarkLog() => _logMark = Runtime.Log.Recent.Count;

    /// <summary>The log lines written since the last mark.</summary>
    public IReadOnlyList<string> NewLogLines() => Runtime.Log.Recent.Skip(_logMark).ToArray();

    public void Dispose() => _host.Dispose();
}
