using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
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

    /// <summary>
    /// Plays <paramref name="results"/> level results (at most <paramref name="maxFrames"/> frames).
    /// <paramref name="atEachStart"/>, when given, runs at every settled start just before its census.
    /// </summary>
    public static SoakRun Play(string dataDir, int results, int seed, long maxFrames, bool collect = true, Action<EngineRuntime>? atEachStart = null)
    {
        var run = new SoakRun();
        bool tracking = R3.ObservableTracker.EnableTracking;
        R3.ObservableTracker.EnableTracking = true;
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dataDir, LogToConsole = false, Seed = seed, Territory = static () => null },
                GameBuild.Create(new GameLaunchOptions { Autoplay = true, MaxLevels = results }));
            host.Boot();
            var director = new SceneObject("Soak").AddComponent<SoakDirector>();
            director.CollectForCensus = collect;
            director.BeforeCensus = atEachStart;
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

    /// <summary>Starts where the ads held more waits in flight than at their baseline (a reload or a gap running over from the last level).</summary>
    public int AdWaitsAbove { get; private set; }

    /// <summary>What the ads waited for at those starts, with how many starts held each.</summary>
    public readonly SortedDictionary<string, int> AdWaitsAboveWere = new(StringComparer.Ordinal);

    /// <summary>The most ad waits in flight at one start, and what they waited for then.</summary>
    public int MaxAdWaits { get; private set; }

    public string MaxAdWaitsWere { get; private set; } = "";

    /// <summary>Every result played, and no start held more than its baseline: what the soak bench passes on.</summary>
    public bool Clean => Finished && Stuck == null && Leaks.Count == 0;

    /// <summary>Starts measured against an earlier start of the same level with the same gear.</summary>
    public int Compared { get; private set; }

    private void Record(int level, string gear, Census census)
    {
        int result = Director.Results;
        // The levels repeat after the last one: a looped level is measured against its first pass.
        level = (level - 1) % Ostrel.Content.LevelScenes.Count + 1;
        Censuses.Add((result, level, census));
        if (census.AdWaits > MaxAdWaits)
        {
            MaxAdWaits = census.AdWaits;
            MaxAdWaitsWere = string.Join(", ", Platform.Ads.AdMediator.Instance.Waits.Describe());
        }
        // Other gear builds another hero (a skin has its own parts), so it has a baseline of its own.
        if (!_baselines.TryGetValue((level, gear), out var baseline))
        {
            _baselines[(level, gear)] = census;
            _baselineRoots[(level, gear)] = Census.Roots(EngineRuntime.Current);
            return;
        }
        Compared++;
        if (census.AdWaits > baseline.AdWaits)
        {
            AdWaitsAbove++;
            foreach (var what in Platform.Ads.AdMediator.Instance.Waits.Describe()) AdWaitsAboveWere[what] = AdWaitsAboveWere.GetValueOrDefault(what) + 1;
        }
        var diff = census.DifferencesFrom(baseline);
        if (diff.Length == 0) return;
        var was = _baselineRoots[(level, gear)];
        var now = Census.Roots(EngineRuntime.Current);
        var more = now.Where(kv => kv.Value > was.GetValueOrDefault(kv.Key)).Select(kv => $"+{kv.Value - was.GetValueOrDefault(kv.Key)} {kv.Key}");
        var fewer = was.Where(kv => kv.Value > now.GetValueOrDefault(kv.Key)).Select(kv => $"-{kv.Value - now.GetValueOrDefault(kv.Key)} {kv.Key}");
        Leaks.Add($"after result {result}, level {level} ({gear}): {diff}; roots {string.Join(", ", more.Concat(fewer))}"
            + (census.OtherTimers > baseline.OtherTimers
                ? $"; timers {string.Join("; ", EngineRuntime.Current.Time.Provider.DescribeArmed())} (the ads' waits: {string.Join(", ", Platform.Ads.AdMediator.Instance.Waits.Describe())})"
                : ""));
    }
}
