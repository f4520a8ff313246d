using Engine;
using Ostrel.App;

namespace Ostrel.Soak;

/// <summary>
/// A long headless run of the real game under the built-in player and the <see cref="SoakDirector"/>:
/// plays a number of level results on a data folder and keeps, for each level, the census of its first
/// settled start as the baseline that every later start of the same level must match.
/// </summary>
public sealed class SoakRun
{
    public readonly List<(int Result, int Level, Census Census)> Censuses = new();
    public readonly List<string> Leaks = new();
    private readonly Dictionary<(int, string), Census> _baselines = new();
    private readonly Dictionary<(int, string), Dictionary<string, int>> _baselineRoots = new();

    public SoakDirector Director { get; private set; } = null!;

    public long Frames { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>Frames without a new result after which the run is called stuck (ten minutes of game time).</summary>
    public const long StuckFrames = 60 * 600;

    /// <summary>Where the run got stuck, or null.</summary>
    public string? Stuck { get; private set; }

    /// <summary>Plays <paramref name="results"/> level results (at most <paramref name="maxFrames"/> frames).</summary>
    public static SoakRun Play(string dataDir, int results, int seed, long maxFrames, bool collect = true)
    {
        var run = new SoakRun();
        bool tracking = R3.ObservableTracker.EnableTracking;
        R3.ObservableTracker.EnableTracking = true;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = seed },
                GameBuild.Create(new GameLaunchOptions { Autoplay = true, MaxLevels = results }));
            host.Boot();
            var director = new SceneObject("Soak").AddComponent<SoakDirector>();
            director.CollectForCensus = collect;
            director.OnCensus = (level, gear, census) => run.Record(level, gear, census);
            run.Director = director;
            int lastResults = 0;
            long lastChange = 0;
            while (!host.Runtime.App.QuitRequested && run.Frames < maxFrames)
            {
                host.Step();
                run.Frames++;
                if (director.Results != lastResults)
                {
                    lastResults = director.Results;
                    lastChange = run.Frames;
                }
                else if (run.Frames - lastChange > StuckFrames)
                {
                    var root = Root.LiveEntity;
                    var hero = root?.player.Value?.Position;
                    var target = root?.Game?.Fight?._arrowTarget.Value?.target?.Position;
                    var gear = root?.playerData.Value;
                    run.Stuck = $"no result for {StuckFrames} frames after result {lastResults}: level {root?._levelIndex.Value + 1}, state {root?._gameState.Value}, " +
                        $"hero at {hero}, arrow to {target}, {gear?.skin}/{gear?.weapon}, {root?.levelDataCounter.Value.enemiesLeft} enemies left, buttons {director.VisibleButtons()}";
                    break;
                }
            }
            run.Finished = host.Runtime.App.QuitRequested;
            host.Runtime.Shutdown();
        }
        finally
        {
            R3.ObservableTracker.EnableTracking = tracking;
        }
        return run;
    }

    /// <summary>Starts whose only difference from their baseline was more armed timers (no object, node, subscription or physics growth).</summary>
    public int TimerOnly { get; private set; }

    /// <summary>The most armed timers such a start held.</summary>
    public int MaxTimers { get; private set; }

    /// <summary>Starts measured against an earlier start of the same level with the same gear.</summary>
    public int Compared { get; private set; }

    private void Record(int level, string gear, Census census)
    {
        int result = Director.Results;
        // The levels repeat after the last one: a looped level is measured against its first pass.
        level = (level - 1) % Ostrel.Content.LevelScenes.Count + 1;
        Censuses.Add((result, level, census));
        // Other gear builds another hero (a skin has its own parts), so it has a baseline of its own.
        if (!_baselines.TryGetValue((level, gear), out var baseline))
        {
            _baselines[(level, gear)] = census;
            _baselineRoots[(level, gear)] = Census.Roots(EngineRuntime.Current);
            return;
        }
        Compared++;
        var diff = census.DifferencesFrom(baseline);
        if (diff.Length == 0) return;
        if (census.DifferencesFrom(baseline with { Timers = census.Timers }).Length == 0)
        {
            // Only a wait more in flight (the ads' reload and cooldown waits follow the run's history, not the level).
            TimerOnly++;
            MaxTimers = Math.Max(MaxTimers, census.Timers);
            return;
        }
        var was = _baselineRoots[(level, gear)];
        var now = Census.Roots(EngineRuntime.Current);
        var more = now.Where(kv => kv.Value > was.GetValueOrDefault(kv.Key)).Select(kv => $"+{kv.Value - was.GetValueOrDefault(kv.Key)} {kv.Key}");
        var fewer = was.Where(kv => kv.Value > now.GetValueOrDefault(kv.Key)).Select(kv => $"-{kv.Value - now.GetValueOrDefault(kv.Key)} {kv.Key}");
        Leaks.Add($"after result {result}, level {level} ({gear}): {diff}; roots {string.Join(", ", more.Concat(fewer))}"
            + (census.Timers > baseline.Timers ? "; timers " + string.Join("; ", EngineRuntime.Current.Time.Provider.DescribeArmed()) : ""));
    }
}
