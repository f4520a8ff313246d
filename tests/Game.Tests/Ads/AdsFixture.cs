using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Resources;
using Ostrel.Ads;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.Platform.Ads;

namespace Game.Tests.Ads;

/// <summary>
/// The ads controller on the headless host with a simulated ad network set up per test, the shared cells
/// it talks through, and the ad reports it queued (read back as parsed JSON).
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    private readonly GameTestHost _host;
    private AdsPm? _pm;

    public AdsFixture(Action<AdSettings>? setUp = null, int levelIndex = 1, int levelCount = 20)
    {
        _host = new GameTestHost(GameTestHost.Stage(), options: static o => o with { Seed = 3 }).Boot(framework: true);
        Analytics = Analytics.Bind(Runtime);
        Settings = ShippedSettings(Runtime);
        // Exact and quick unless a test says otherwise.
        Settings.initMilliseconds = 0;
        Settings.loadMilliseconds = 0;
        Settings.loadJitterMilliseconds = 0;
        Settings.connection = "online";
        setUp?.Invoke(Settings);
        Mediator = AdMediator.Bind(Runtime, Settings);
        LevelIndex.Value = levelIndex;
        LevelCount = levelCount;
    }

    public HeadlessHost Host => _host.Host;

    public EngineRuntime Runtime => Host.Runtime;

    public Analytics Analytics { get; }

    public AdSettings Settings { get; }

    public AdMediator Mediator { get; }

    public int LevelCount { get; }

    public ReactiveTrigger Finish { get; } = new();
    public ReactiveCell<int> LevelIndex { get; } = new(0);
    public ReactiveTrigger RealodAds { get; } = new();
    public ReactiveCell<int> LevelCounter { get; } = new(7);
    public ReactiveCell<bool> RewardedVideoReady { get; } = new(false);
    public ReactiveTrigger RewardedVideoShown { get; } = new();
    public ReactiveEvent<VideoPlacement> NeedToShowRewardedVideo { get; } = new(VideoPlacement.shopMoneyAdd);
    public ReactiveTrigger ShopRewardedAdRequested { get; } = new();
    public ReactiveCell<bool> InterShowTime { get; } = new(false);

    public AdsPm Pm => _pm ?? throw new InvalidOperationException("the controller is not started");

    /// <summary>Game time in seconds.</summary>
    public double Now => Runtime.Time.Time;

    /// <summary>The settings the game ships with, as a copy to change.</summary>
    public static AdSettings ShippedSettings(EngineRuntime runtime) => runtime.Resources.Load<AdSettings>(AdMediator.SettingsPath).Copy();

    /// <summary>The shipped settings with instant, always-filled loads and a connection, for whole-game runs.</summary>
    public static AdSettings QuickSettings(Action<AdSettings>? setUp = null)
    {
        var settings = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets")).Load<AdSettings>(AdMediator.SettingsPath).Copy();
        settings.initMilliseconds = 0;
        settings.loadMilliseconds = 0;
        settings.loadJitterMilliseconds = 0;
        settings.connection = "online";
        setUp?.Invoke(settings);
        return settings;
    }

    /// <summary>The ad reports of a whole-game run not yet flushed, as short lines (banners left out).</summary>
    public static IReadOnlyList<string> PendingAdReports(EngineRuntime runtime) =>
        AdReports(Analytics.Bind(runtime)).Where(r => r.Text("ad_type") != "banner").Select(r => r.Short).ToArray();

    /// <summary>Builds the controller (it initialises the mediation at once).</summary>
    public AdsFixture Start()
    {
        _pm = new AdsPm(new AdsPm.MainDepend(
            Finish, LevelIndex, RealodAds, LevelCount, LevelCounter, RewardedVideoReady, RewardedVideoShown,
            NeedToShowRewardedVideo, ShopRewardedAdRequested, InterShowTime), Mediator);
        return this;
    }

    /// <summary>Starts the controller and runs until both full-screen formats are loaded (5 s of start-up).</summary>
    public AdsFixture StartLoaded()
    {
        Start();
        Assert.True(Host.StepUntil(() => Mediator.IsInterstitialReady(Settings.interstitialAdUnitId) && RewardedVideoReady.Value, 600));
        return this;
    }

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs until <paramref name="condition"/> holds, failing the test if it does not within the time.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 120) =>
        Assert.True(Host.StepUntil(condition, (int)(maxSeconds * 60) + 1), "the awaited moment did not come");

    /// <summary>Every ad report queued so far, oldest first.</summary>
    public IReadOnlyList<AdReport> Reports() => AdReports(Analytics);

    /// <summary>The ad reports among the analytics events not yet flushed.</summary>
    public static IReadOnlyList<AdReport> AdReports(Analytics analytics) => analytics.Pending
        .Select(line => JsonDocument.Parse(line).RootElement)
        .Where(e => e.GetProperty("service").GetString() == "reporter")
        .Select(e => new AdReport(e.GetProperty("event").GetString()!, e.GetProperty("params").Clone()))
        .Where(r => r.Name.StartsWith("video_ads_", StringComparison.Ordinal))
        .ToArray();

    /// <summary>
    /// The reports as "event result type placement" lines, the short form most tests compare; banner reports
    /// (which come with every banner refresh) only when asked for.
    /// </summary>
    public IReadOnlyList<string> ReportLines(bool banner = false) =>
        Reports().Where(r => banner || r.Text("ad_type") != "banner").Select(r => r.Short).ToArray();

    /// <summary>Forgets the reports queued so far.</summary>
    public void ClearReports() => Analytics.Flush();

    public void Dispose()
    {
        _pm?.Dispose();
        _host.Dispose();
    }
}

/// <summary>One ad report: its event name and its parameters in the order they were written.</summary>
internal sealed record AdReport(string Name, JsonElement Params)
{
    public string Short => $"{Name} {Text("result")} {Text("ad_type")} {Text("placement")}";

    public IReadOnlyList<string> Keys => Params.EnumerateObject().Select(p => p.Name).ToArray();

    public string Text(string key) => Params.GetProperty(key).GetString()!;

    public int Int(string key) => Params.GetProperty(key).GetInt32();

    public bool Bool(string key) => Params.GetProperty(key).GetBoolean();
}
