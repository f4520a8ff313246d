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
    private readonly GameTestHost _host;
    private bool _shutDown;

    /// <param name="territory">The territory of the player's locale ("DE"); by default none is known.</param>
    public GameRun(string? dataDir = null, Action<SettingsStore>? seed = null, GameLaunchOptions? options = null, int randomSeed = 1, string? territory = null)
    {
        _host = new GameTestHost(
            GameBuild.Create(options ?? new GameLaunchOptions()), dataDir,
            o => o with { Seed = randomSeed, Territory = () => territory },
            seed == null ? null : dir =>
            {
                Directory.CreateDirectory(dir);
                seed(new SettingsStore(Path.Combine(dir, "settings.json")));
            });
    }

    public string DataDir => _host.DataDir;

    public HeadlessHost Host => _host.Host;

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
        _host.Dispose();
    }
}
