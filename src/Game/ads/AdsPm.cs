/*
 * Runs banner, interstitial and rewarded ads through one mediator, driven by its callbacks and by
 * the game's shared triggers. The constructor hooks the initialised callback and starts the SDK;
 * Init then brings up the three formats in turn, each hooking its handlers before its first load.
 * A win leads to TryShowInterstitial, which the interShowTime flag gates; Reload lowers that flag
 * and raises it again after the gap, and a rewarded video lowers it too. The showing and clicked
 * flags link a show to later callbacks, deciding which outcome is reported.
 */
using Engine.Core;
using Engine.Rendering;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.Platform.Ads;
using R3;

namespace Ostrel.Ads;

/// <summary>
/// The game's only client of the ad mediation. It initialises it, keeps the banner up, shows an
/// interstitial after a won level when the 40 s gap since the last timer start has passed (and once,
/// forced, when a new player reaches the third level), shows rewarded videos on request, reports every
/// outcome, and publishes readiness and completion through the shared cells. The HUD pays the reward.
/// </summary>
public class AdsPm : BaseDisposable
{
    public record struct MainDepend(
        IReadOnlyReactiveTrigger Finish,
        IReactiveCell<int> levelIndex,
        ReactiveTrigger RealodAds,
        int levelCount,
        ReactiveCell<int> levelCounter,
        ReactiveCell<bool> rewardedVideoReady,
        ReactiveTrigger rewardedVideoShown,
        ReactiveEvent<VideoPlacement> needToShowReawardedVideo,
        ReactiveTrigger ShoprewardedAdRequested,
        ReactiveCell<bool> interShowTime);

    /// <summary>The minimum gap between the gap timer's start and an interstitial.</summary>
    public const int InterstitialGapMilliseconds = 40000;

    /// <summary>An interstitial still on screen this long after it was shown counts as watched.</summary>
    public const int InterstitialWatchedMilliseconds = 30000;

    /// <summary>Without a connection, a started rewarded video pays this long after it started.</summary>
    public const int OfflineRewardMilliseconds = 30000;

    public const int BannerDelayMilliseconds = 3000;
    public const int RewardedDelayMilliseconds = 2000;

    private const string Interstitial = "interstitial";
    private const string Rewarded = "rewarded";
    private const string Banner = "banner";
    private const string OnWin = "ad_on_win";
    private const string InLevel = "ad_in_level";

    private readonly MainDepend _mainDepend;
    /// <summary>
    /// Shared by both formats: a failed load of either lengthens the next wait of the other, and a
    /// successful load of either sets it back to 0. One interstitial failure followed by one
    /// rewarded failure makes the rewarded retry wait 4 s, not 2.
    /// </summary>
    private int retryAttempt;
    private bool startInterstitial;
    /// <summary>
    /// Lets the first TryReloadAds start a gap while interShowTime has not yet been raised;
    /// afterwards only a raised flag lets it through.
    /// </summary>
    private bool firstime;
    /// <summary>
    /// Raised by TryShowInterstitial and lowered by whichever outcome comes first: a click, a
    /// dismissal without a click, or the end of the watched wait. It also silences banner reports
    /// meanwhile.
    /// </summary>
    private bool interShowing;
    private bool interClicked;
    private bool videoShowing;
    private bool videoClicked;
    private SubscriptionGroup? disposables;
    private readonly AnalyticsReporter reporter;
    private VideoPlacement videoPlace;
    /// <summary>
    /// The source of the latest gap timer. Reload clears the field before disposing the source it
    /// holds, so the places that call Cancel through it do not meet a disposed source.
    /// </summary>
    private CancellationTokenSource? cancellation;
    private readonly AdMediator _mediator;
    private readonly EngineRuntime _runtime;

    public AdsPm(MainDepend mainDepend)
        : this(mainDepend, AdMediator.Instance)
    {
    }

    public AdsPm(MainDepend mainDepend, AdMediator mediator)
    {
        firstime = true;
        videoPlace = VideoPlacement.revive;
        _mainDepend = mainDepend;
        _mediator = mediator;
        _runtime = EngineRuntime.Current;
        reporter = AnalyticsReporter.Instance;

        // Hooked before InitializeSdk below, so the callback is heard even if the SDK raises it
        // during that call.
        On(h => _mediator.SdkInitialized += h, h => _mediator.SdkInitialized -= h, (SdkConfiguration _) => Init());
        _mediator.SetSdkKey(SdkKey);
        _mediator.InitializeSdk();

        // A player already at index 1 or later gets the win rule at once. One starting at index 0
        // gets it only when CheckLevel sees index 2, so wins before that show no interstitial. The
        // two branches are exclusive, which keeps the win rule from being subscribed twice.
        if (_mainDepend.levelIndex.Value >= 1)
        {
            SubscribeWinRule();
        }
        else
        {
            disposables = new SubscriptionGroup();
            // Polls the index each frame, but DistinctUntilChanged passes on only the first value
            // and later changes. Going 0, 0, 1, 1, 2 calls CheckLevel three times, and the last
            // call shows the ad.
            disposables.Add(_runtime.EveryFrame
                .Select(_ => _mainDepend.levelIndex.Value)
                .DistinctUntilChanged()
                .Subscribe(CheckLevel));
            AddUnsafe(disposables);
        }

        AddUnsafe(_mainDepend.needToShowReawardedVideo.SubscribeWithSkip(TryShowRewardedVideo));
        AddUnsafe(_mainDepend.ShoprewardedAdRequested.Subscribe(TryShopVideo));
    }

    // The key and ad units are deployment data: they come from the ad settings, not from the code.
    public string SdkKey => _mediator.Settings.sdkKey;

    public string bannerAdUnitId => _mediator.Settings.bannerAdUnitId;

    /// <summary>
    /// The handlers below have a parameter of the same name that hides this property. Reloads go
    /// through LoadInterstitial, which reads the property and not the id a callback brought.
    /// </summary>
    public string adUnitId => _mediator.Settings.interstitialAdUnitId;

    public string rewardeVideoAdUnitId => _mediator.Settings.rewardedAdUnitId;

    /// <summary>Consecutive failed loads since the last successful one, of either format.</summary>
    internal int RetryAttempt => retryAttempt;

    internal bool InterShowing => interShowing;

    internal bool VideoShowing => videoShowing;

    /// <summary>The timed start-up sequence: banner, then interstitials 3 s later, then rewarded videos 2 s later.</summary>
    public async void Init()
    {
        // Nothing can await an async void method, so a failure in any step has to be caught here
        // to reach the log. The steps after the failed one are then skipped.
        try
        {
            _runtime.Log.Info("ads: ad SDK is initialised");
            InitializeBannerAds();
            _mediator.ShowBanner(bannerAdUnitId);
            await KeepOperation(_mediator.Waits.Track("interstitials' start", Wait.Milliseconds(BannerDelayMilliseconds)));
            InitializeInterstitialAds();
            // Counted from the end of the first wait, so rewarded videos start about 5 s after the
            // banner. Until then their callbacks are not hooked and this class has asked for no
            // rewarded load.
            await KeepOperation(_mediator.Waits.Track("rewarded videos' start", Wait.Milliseconds(RewardedDelayMilliseconds)));
            InitializeRewardedAds();
        }
        catch (Exception ex)
        {
            _runtime.Log.Exception(ex);
        }
    }

    public void InitializeBannerAds()
    {
        On(h => _mediator.BannerLoaded += h, h => _mediator.BannerLoaded -= h, BannerAdLoadedEvent);
        _mediator.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        _mediator.SetBannerExtraParameter(bannerAdUnitId, "adaptive_banner", "true");
        _mediator.SetBannerBackgroundColor(bannerAdUnitId, Color.White);
    }

    public void InitializeInterstitialAds()
    {
        On(h => _mediator.InterstitialLoaded += h, h => _mediator.InterstitialLoaded -= h, OnInterstitialLoadedEvent);
        On(h => _mediator.InterstitialLoadFailed += h, h => _mediator.InterstitialLoadFailed -= h, OnInterstitialFailedEvent);
        On(h => _mediator.InterstitialDisplayFailed += h, h => _mediator.InterstitialDisplayFailed -= h, InterstitialFailedToDisplayEvent);
        On(h => _mediator.InterstitialHidden += h, h => _mediator.InterstitialHidden -= h, OnInterstitialDismissedEvent);
        On(h => _mediator.InterstitialClicked += h, h => _mediator.InterstitialClicked -= h, InterstitialClickedEvent);
        On(h => _mediator.InterstitialDisplayed += h, h => _mediator.InterstitialDisplayed -= h, InterstitialDisplayedEvent);
        LoadInterstitial();
    }

    public void InitializeRewardedAds()
    {
        On(h => _mediator.RewardedLoaded += h, h => _mediator.RewardedLoaded -= h, OnRewardedAdLoadedEvent);
        On(h => _mediator.RewardedLoadFailed += h, h => _mediator.RewardedLoadFailed -= h, OnRewardedAdFailedEvent);
        On(h => _mediator.RewardedDisplayFailed += h, h => _mediator.RewardedDisplayFailed -= h, OnRewardedAdFailedToDisplayEvent);
        On(h => _mediator.RewardedDisplayed += h, h => _mediator.RewardedDisplayed -= h, OnRewardedAdDisplayedEvent);
        On(h => _mediator.RewardedClicked += h, h => _mediator.RewardedClicked -= h, OnRewardedAdClickedEvent);
        On(h => _mediator.RewardedHidden += h, h => _mediator.RewardedHidden -= h, OnRewardedAdDismissedEvent);
        On(h => _mediator.RewardedReceivedReward += h, h => _mediator.RewardedReceivedReward -= h, OnRewardedAdReceivedRewardEvent);
        LoadRewardedAd();
    }

    public void LoadInterstitial() => _mediator.LoadInterstitial(adUnitId);

    public void LoadRewardedAd() => _mediator.LoadRewardedAd(rewardeVideoAdUnitId);

    // --- the gap timer ---

    public void TryReloadAds()
    {
        // While a gap is running the flag is down and the request is ignored, so repeated triggers
        // cannot keep pushing the next interstitial away. Once the gap has passed, the next
        // trigger starts a new one.
        if (_mainDepend.interShowTime.Value || firstime)
        {
            Reload();
            firstime = false;
        }
    }

    /// <summary>
    /// Starts the gap timer: interstitials are off for 40 s, then on. A new start cancels the timer
    /// still running, so the gap always counts from the latest start.
    /// </summary>
    public async void Reload()
    {
        cancellation?.Cancel();
        var source = new CancellationTokenSource();
        cancellation = source;
        _mainDepend.interShowTime.Value = false;
        try
        {
            await KeepOperation(_mediator.Waits.Track("interstitial gap", Task.Delay(TimeSpan.FromMilliseconds(InterstitialGapMilliseconds), _runtime.Time.Provider, source.Token)));
            // The delay may finish just before a cancel arrives and this line run just after it.
            // Without the check a superseded timer would raise the flag during the newer gap.
            if (!source.IsCancellationRequested) _mainDepend.interShowTime.Value = true;
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Only this wait's own source is let go: a newer timer keeps its means of cancellation.
            if (cancellation == source) cancellation = null;
            source.Dispose();
        }
    }

    // --- interstitials ---

    /// <summary>A new player's forced first interstitial, as the third level (index 2) starts.</summary>
    public void CheckLevel(int l)
    {
        // The flag makes this a one-time event even if index 2 is reported again. This path does
        // not consult interShowTime, so the gap does not hold it back.
        if (l != 2 || startInterstitial) return;
        SendEventVideoAdsAvailable("success", Interstitial, OnWin);
        _mediator.ShowInterstitial(adUnitId);
        startInterstitial = true;
        SubscribeWinRule();
        // Ends the per-frame polling, which has no further use once the win rule is subscribed.
        disposables?.Dispose();
    }

    public void TryShowInterstitial()
    {
        // A win inside the gap leaves without a report; only a win after the gap with no loaded ad
        // counts as not_available.
        if (!_mainDepend.interShowTime.Value) return;
        if (!_mediator.IsInterstitialReady(adUnitId))
        {
            SendEventVideoAdsAvailable("not_available", Interstitial, OnWin);
            return;
        }
        SendEventVideoAdsAvailable("success", Interstitial, OnWin);
        SendEventVideoAdsStarted("start", Interstitial, OnWin);
        _mediator.ShowInterstitial(adUnitId);
        // Starts one watched wait per showing, so a second call while the flag is up does not add
        // a second report.
        if (!interShowing)
        {
            interShowing = true;
            InterWatched();
        }
    }

    public async void InterWatched()
    {
        await KeepOperation(_mediator.Waits.Track("interstitial watched", Wait.Milliseconds(InterstitialWatchedMilliseconds)));
        // A click or an unclicked dismissal has already lowered the flag and sent its own report.
        // An ad closed after 12 s is reported as canceled then, and this check at 30 s sends
        // nothing.
        if (!interShowing) return;
        SendEvendVideoAdsWatched("watched", Interstitial, OnWin);
        interShowing = false;
    }

    public void OnInterstitialLoadedEvent(string adUnitId) => retryAttempt = 0;

    public void OnInterstitialFailedEvent(string adUnitId, AdError error)
    {
        retryAttempt++;
        LateLoad(RetryDelaySeconds(retryAttempt));
    }

    public async void LateLoad(float time)
    {
        // The cast applies to time before the multiplication. The delays are whole powers of two,
        // so nothing is cut off: 2 gives 2000 ms and 64 gives 64000 ms.
        await KeepOperation(_mediator.Waits.Track("interstitial retry", Wait.Milliseconds((int)time * 1000)));
        LoadInterstitial();
    }

    public void InterstitialFailedToDisplayEvent(string adUnitId, AdError error)
    {
        SendEventVideoAdsStarted("fail", Interstitial, OnWin);
        LoadInterstitial();
    }

    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        // A clicked ad has already been reported as clicked, so its dismissal adds no canceled
        // report. The click mark is then cleared for the next ad, and that ad is requested at
        // once.
        if (!interClicked)
        {
            SendEvendVideoAdsWatched("canceled", Interstitial, OnWin);
            interShowing = false;
        }
        interClicked = false;
        LoadInterstitial();
    }

    public void InterstitialClickedEvent(string adUnitId)
    {
        // Several clicks on one ad give one report. Lowering interShowing below also keeps
        // InterWatched from reporting the same ad as watched.
        if (interClicked) return;
        SendEvendVideoAdsWatched("clicked", Interstitial, OnWin);
        interShowing = false;
        interClicked = true;
    }

    public void InterstitialDisplayedEvent(string adUnitId)
    {
    }

    // --- rewarded videos ---

    public void TryShopVideo() => TryShowRewardedVideo(VideoPlacement.shopMoneyAdd);

    public void TryShowRewardedVideo(VideoPlacement place)
    {
        // Stored before the readiness check so that the not_available report already names the
        // requested placement.
        videoPlace = place;
        if (!_mediator.IsRewardedAdReady(rewardeVideoAdUnitId))
        {
            SendEventVideoAdsAvailable("not_available", Rewarded, Placement);
            return;
        }
        try
        {
            // Shown before anything is reported: if this call throws, the catch sends only the
            // fail report, with no success or start before it.
            _mediator.ShowRewardedAd(rewardeVideoAdUnitId);
            SendEventVideoAdsAvailable("success", Rewarded, Placement);
            SendEventVideoAdsStarted("start", Rewarded, Placement);
            // Closes the interstitial gate and stops the running timer, which would otherwise
            // reopen it during the video. OnVideoReward starts a fresh gap when the video pays.
            _mainDepend.interShowTime.Value = false;
            cancellation?.Cancel();
            videoShowing = true;
            if (!GetConnection()) OnVideoReward(OfflineRewardMilliseconds);
        }
        catch (Exception ex)
        {
            _runtime.Log.Warning($"ads: rewarded video not shown: {ex.Message}");
            SendEventVideoAdsStarted("fail", Rewarded, Placement);
        }
    }

    public void OnRewardedAdLoadedEvent(string adUnitId)
    {
        _mainDepend.rewardedVideoReady.Value = true;
        retryAttempt = 0;
    }

    public void OnRewardedAdFailedEvent(string adUnitId, AdError error)
    {
        _mainDepend.rewardedVideoReady.Value = false;
        retryAttempt++;
        LateLoadVideo(RetryDelaySeconds(retryAttempt));
    }

    public async void LateLoadVideo(float time)
    {
        await KeepOperation(_mediator.Waits.Track("rewarded video retry", Wait.Milliseconds((int)time * 1000)));
        LoadRewardedAd();
    }

    public void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error)
    {
        SendEventVideoAdsStarted("fail", Rewarded, Placement);
        LoadRewardedAd();
        videoShowing = false;
    }

    public void OnRewardedAdDisplayedEvent(string adUnitId)
    {
    }

    public void OnRewardedAdClickedEvent(string adUnitId)
    {
        // Only the first click is reported; OnVideoReward clears the mark when a reward is paid.
        if (!videoClicked) SendEvendVideoAdsWatched("clicked", Rewarded, Placement);
        videoClicked = true;
    }

    public void OnRewardedAdDismissedEvent(string adUnitId)
    {
        videoShowing = false;
        LoadRewardedAd();
    }

    public void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward) => OnVideoReward(0);

    /// <summary>Completes a rewarded video after <paramref name="time"/> ms (0: at once, inside the SDK's callback).</summary>
    public async void OnVideoReward(int time)
    {
        // With 0 there is no await, so everything below runs before the caller gets control back.
        // Listeners of rewardedVideoShown are therefore notified inside the SDK's callback, ahead
        // of the new gap and the watched report.
        if (time > 0) await KeepOperation(_mediator.Waits.Track("offline reward", Wait.Milliseconds(time)));
        videoShowing = false;
        videoClicked = false;
        _mainDepend.rewardedVideoShown.Notify();
        Reload();
        SendEvendVideoAdsWatched("watched", Rewarded, Placement);
    }

    // --- the banner ---

    public void BannerAdLoadedEvent(string adUnitId)
    {
        // A banner load counts as a view only while neither full-screen format is marked as
        // showing.
        if (interShowing || videoShowing) return;
        SendEvendVideoAdsWatched("watched", Banner, InLevel);
    }

    // --- reports ---

    public void SendEventVideoAdsAvailable(string result, string type, string placenemt) =>
        reporter.ReportEvent("video_ads_available", AdParams(result, type, placenemt));

    public void SendEventVideoAdsStarted(string result, string type, string placenemt) =>
        reporter.ReportEvent("video_ads_started", AdParams(result, type, placenemt));

    public void SendEvendVideoAdsWatched(string result, string type, string placenemt)
    {
        // Both branches fill the same four keys; for a banner only their order differs, with
        // result ahead of placement.
        var parameters = type == Banner
            ? new EventParams { { "ad_type", type }, { "result", result }, { "placement", placenemt }, { "connection", GetConnection() } }
            : AdParams(result, type, placenemt);
        var index = _mainDepend.levelIndex.Value;
        int level = CalcLevel(index);
        parameters.Add("level_number", level);
        // Carries the same number as level_number, not a title.
        parameters.Add("level_name", level);
        parameters.Add("level_count", _mainDepend.levelCounter.Value);
        parameters.Add("level_diff", LevelAnalytics.Difficulty);
        parameters.Add("level_loop", CalcLoop(index));
        reporter.ReportEvent("video_ads_watch", parameters);
    }

    public int CalcLevel(int i) => LevelAnalytics.LevelNumber(i, _mainDepend.levelCount);

    public int CalcLoop(int i) => LevelAnalytics.LevelLoop(i, _mainDepend.levelCount);

    public bool GetConnection() => _runtime.App.InternetReachable();

    /// <summary>The wait before retrying after the n-th failed load in a row: 2, 4, 8, 16, 32, then 64 s.</summary>
    internal static float RetryDelaySeconds(int failedLoads) => (float)Math.Pow(2, Math.Min(6, failedLoads));

    private string Placement => videoPlace.ToString();

    private EventParams AdParams(string result, string type, string placement) => new()
    {
        { "ad_type", type },
        { "placement", placement },
        { "result", result },
        { "connection", GetConnection() },
    };

    private void SubscribeWinRule()
    {
        AddUnsafe(_mainDepend.RealodAds.Subscribe(TryReloadAds));
        AddUnsafe(_mainDepend.Finish.Subscribe(TryShowInterstitial));
    }

    // A mediator callback held for the controller's lifetime: unhooked when the controller is disposed.
    private void On<T>(Action<T> add, Action<T> remove, T handler)
        where T : Delegate
    {
        add(handler);
        AddUnsafe(Disposable.Create(() => remove(handler)));
    }

    protected override void OnDispose()
    {
        cancellation?.Cancel();
        base.OnDispose();
    }
}
