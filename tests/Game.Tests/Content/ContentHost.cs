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
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly List<string> _ownedDirs = new();

    public ContentHost(IEnumerable<SceneDefinition>? levels = null, string? assetsDir = null, string? dataDir = null)
    {
        DataDir = dataDir ?? NewTempDir();
        var scenes = new List<SceneDefinition> { new("Main", _ => { }) };
        if (levels != null) scenes.AddRange(levels);
        Host = new HeadlessHost(
            new EngineOptions { DataDir = DataDir, LogToConsole = false, AssetsDir = assetsDir, Territory = static () => null },
            new GameDefinition(scenes));
        Host.Boot();
    }

    /// <summary>The game's assets as copied beside the tests.</summary>
    public static string GameAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public string NewTempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        _ownedDirs.Add(dir);
        return dir;
    }

    public void Dispose()
    {
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        foreach (var dir in _ownedDirs)
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
