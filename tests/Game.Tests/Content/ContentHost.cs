using Engine.Core;
using Engine.Hosting;
using Engine.Scene;

namespace Game.Tests.Content;

/// <summary>
/// A booted headless engine over a throw-away data folder. Its assets are the game's own (copied beside
/// the tests) unless a folder is given.
/// </summary>
internal sealed class ContentHost : IDisposable
{
    private readonly GameTestHost _host;

    public ContentHost(IEnumerable<SceneDefinition>? levels = null, string? assetsDir = null, string? dataDir = null)
    {
        _host = new GameTestHost(GameTestHost.Stage(levels: levels), dataDir, o => o with { AssetsDir = assetsDir }).Boot();
    }

    /// <summary>The game's assets as copied beside the tests.</summary>
    public static string GameAssets => ContentFixture.GameAssets;

    public string DataDir => _host.DataDir;

    public HeadlessHost Host => _host.Host;

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>A new empty folder under the temp folder, removed with the host.</summary>
    public string NewTempDir() => _host.NewTempDir();

    public void Dispose() => _host.Dispose();
}
