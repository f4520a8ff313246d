using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Ostrel.External;

namespace Game.Tests;

/// <summary>
/// The headless host every game test host builds on: the game, or a stage of it, over a data folder of its
/// own under the temp folder (or a given one, which is kept), with no console log and no locale territory
/// unless a test gives one. Disposing it shuts the host, puts the test thread's synchronization context back
/// and removes every folder it made.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly List<string> _ownedDirs = new();

    /// <param name="game">What runs: the whole game, or a <see cref="Stage"/>.</param>
    /// <param name="dataDir">A data folder to play on (kept afterwards); by default a new one of its own.</param>
    /// <param name="options">Changes to the shared options: a seed, an assets folder, a territory.</param>
    /// <param name="prepare">Fills the data folder before the engine starts on it (a saved store).</param>
    public GameTestHost(GameDefinition game, string? dataDir = null, Func<EngineOptions, EngineOptions>? options = null, Action<string>? prepare = null)
    {
        DataDir = dataDir ?? NewTempDir();
        prepare?.Invoke(DataDir);
        var shared = new EngineOptions { DataDir = DataDir, LogToConsole = false, Territory = static () => null };
        Host = new HeadlessHost(options?.Invoke(shared) ?? shared, game);
    }

    /// <summary>A stage for one part of the game: a main scene built by the test (empty by default), then <paramref name="levels"/>.</summary>
    public static GameDefinition Stage(Action<Scene>? main = null, IEnumerable<SceneDefinition>? levels = null)
    {
        var scenes = new List<SceneDefinition> { new("Main", main ?? (_ => { })) };
        if (levels != null) scenes.AddRange(levels);
        return new GameDefinition(scenes);
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>Boots the host; with <paramref name="framework"/>, also installs the game's framework on the test's thread.</summary>
    public GameTestHost Boot(bool framework = false)
    {
        Host.Boot();
        if (framework) FrameworkSetup.Install();
        return this;
    }

    /// <summary>A new empty folder under the temp folder, removed with the host.</summary>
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
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
