using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Ostrel;
using Ostrel.App;

namespace Game.Tests.App;

/// <summary>
/// The real game on the headless host over a data folder of its own (or a given one, to play a
/// second launch on the first one's files).
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;
    private readonly bool _ownsDir;
    private bool _shutDown;

    /// <param name="territory">The territory of the player's locale ("DE"); by default none is known.</param>
    public GameRun(string? dataDir = null, Action<SettingsStore>? seed = null, GameLaunchOptions? options = null, int randomSeed = 1, string? territory = null)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rescue-run-game-tests-" + Guid.NewGuid().ToString("N"));
        if (seed != null)
        {
            Directory.CreateDirectory(DataDir);
            seed(new SettingsStore(Path.Combine(DataDir, "settings.json")));
        }
        Host = new HeadlessHost(
            new EngineOptions { DataDir = DataDir, LogToConsole = false, Seed = randomSeed, Territory = () => territory },
            GameBuild.Create(options ?? new GameLaunchOptions()));
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public RootEntity Root => Ostrel.Root.LiveEntity ?? throw new InvalidOperationException("the game has not started");

    public SettingsStore Store => Runtime.Store;

    /// <summary>Boots and runs the first frames: the root is built and the saved level prepared.</summary>
    public GameRun Start(int frames = 2)
    {
        Host.Step(frames);
        return this;
    }

    /// <summary>Lines of the analytics file, parsed.</summary>
    public IReadOnlyList<JsonElement> AnalyticsLines()
    {
        var path = Path.Combine(DataDir, "analytics.jsonl");
        if (!File.Exists(path)) return [];
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();
    }

    /// <summary>The "step_name" values of the "technical" events written so far, in order.</summary>
    public IReadOnlyList<string> TechnicalSteps() => AnalyticsLines()
        .Where(e => e.TryGetProperty("event", out var ev) && ev.GetString() == "technical")
        .Select(e => e.GetProperty("params").TryGetProperty("step_name", out var s) ? s.GetString()! : "first_start=" + e.GetProperty("params").GetProperty("first_start").GetBoolean())
        .ToArray();

    public void Quit()
    {
        if (_shutDown) return;
        _shutDown = true;
        Runtime.Shutdown();
    }

    public void Dispose()
    {
        Quit();
        Host.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
