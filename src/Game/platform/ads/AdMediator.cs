using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Rendering;

namespace Ostrel.Platform.Ads;

/// <summary>
/// The ad mediation of the game: a simulated ad network with the calls and callbacks of a real one. Set the
/// key, initialise, then create and show a banner and load and show interstitials and rewarded videos.
/// Every callback arrives later, on the main thread, on the game clock (loads take their seeded time, the
/// rest comes in the next frame), never inside the call that caused it. The set-up (units, fill, load
/// times, consent verdict, connection) comes from <see cref="AdSettings"/>.
///
/// A shown ad is drawn over the game by <see cref="AdOverlayView"/>: a person (or the built-in player)
/// watches, clicks or closes it there, which ends up in <see cref="Click"/> and <see cref="Close"/>.
/// </summary>
public sealed class AdMediator
{
    public const string SettingsPath = "Catalogues/ads";
    public const string SettingsFile = SettingsPath + ".json";

    private static readonly ConditionalWeakTable<EngineRuntime, AdMediator> Bound = new();

    private readonly EngineRuntime _runtime;
    private readonly Random _random;
    private readonly Slot _interstitial;
    private readonly Slot _rewarded;
    private readonly Dictionary<string, string> _bannerParameters = new(StringComparer.Ordinal);
    private string? _sdkKey;
    private bool _initializing;
    private int _bannerCycle;
    private int _creativeIndex;

    public AdMediator(EngineRuntime runtime, AdSettings settings)
    {
        _runtime = runtime;
        Settings = settings.Validate();
        _random = new Random(unchecked(runtime.Options.Seed * 31 + 0x0AD5));
        _creativeIndex = _random.Next(AdCreative.Catalogue.Count);
        _interstitial = new Slot(AdFormat.Interstitial, settings.interstitialAdUnitId);
        _rewarded = new Slot(AdFormat.Rewarded, settings.rewardedAdUnitId);
        if (settings.ForcedConnection is bool forced) runtime.App.InternetReachable = forced ? static () => true : static () => false;
    }

    /// <summary>The mediator of the engine running on this thread (bound on first use).</summary>
    public static AdMediator Instance => Bind(EngineRuntime.Current);

    /// <summary>The one mediator of an application, set up from assets/Catalogues/ads.json.</summary>
    public static AdMediator Bind(EngineRuntime runtime) =>
        Bound.GetValue(runtime, static r => new AdMediator(r, r.Resources.Load<AdSettings>(SettingsPath)));

    /// <summary>The one mediator of an application, set up from <paramref name="settings"/>; binds once.</summary>
    public static AdMediator Bind(EngineRuntime runtime, AdSettings settings)
    {
        if (Bound.TryGetValue(runtime, out _)) throw new InvalidOperationException("the ad mediator of this engine is set up already");
        var mediator = new AdMediator(runtime, settings);
        Bound.Add(runtime, mediator);
        return mediator;
    }

    public AdSettings Settings { get; }

    /// <summary>The ads' waits on the game clock still in flight: this mediator's loads and its client's retries and gaps.</summary>
    public AdWaits Waits { get; } = new();

    /// <summary>Where the ads are drawn; made when the mediation starts initialising.</summary>
    public AdOverlayView? Overlay { get; private set; }

    // --- initialisation and consent ---

    /// <summary>Initialisation has completed. Comes once per run, with the consent verdict.</summary>
    public event Action<SdkConfiguration>? SdkInitialized;

    public bool IsInitialized { get; private set; }

    /// <summary>The consent the user gave, or null before any was passed.</summary>
    public bool? HasUserConsent { get; private set; }

    /// <summary>The key the mediator was given; must be set before <see cref="InitializeSdk"/>.</summary>
    public string? SdkKey => _sdkKey;

    public void SetSdkKey(string key)
    {
        if (string.IsNullOrEmpty(key) || key.Length != 86 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            throw new ArgumentException("an SDK key is 86 letters, digits, '-' or '_'", nameof(key));
        }
        _sdkKey = key;
    }

    /// <summary>Starts initialising; <see cref="SdkInitialized"/> follows. Later calls do nothing.</summary>
    public void InitializeSdk()
    {
        if (_sdkKey == null) throw new InvalidOperationException("set the SDK key before initialising the ad mediation");
        if (_initializing || IsInitialized) return;
        _initializing = true;
        Overlay ??= AdOverlayView.Attach(this);
        After(Settings.initMilliseconds, "initialisation", () =>
        {
            _initializing = false;
            IsInitialized = true;
            _runtime.Log.Info("ads: mediation initialised");
            var configuration = new SdkConfiguration(Settings.ConsentDialogFor(_runtime.App.Territory()));
            Raise(SdkInitialized, configuration);
        });
    }

    /// <summary>Passes the user's consent to personalised ads.</summary>
    public void SetHasUserConsent(bool consent)
    {
        HasUserConsent = consent;
        _runtime.Log.Info($"ads: user consent {(consent ? "given" : "refused")}");
    }

    // --- banner ---

    /// <summary>A banner ad was loaded (first load and every refresh while it is shown).</summary>
    public event Action<string>? BannerLoaded;

    /// <summary>The shown banner was clicked.</summary>
    public event Action<string>? BannerClicked;

    public string? BannerUnitId { get; private set; }

    public BannerPosition BannerPosition { get; private set; } = BannerPosition.BottomCenter;

    public Color BannerBackground { get; private set; } = Color.White;

    public bool BannerVisible { get; private set; }

    /// <summary>The product of the banner on screen, or null before its first load.</summary>
    public AdCreative? BannerCreative { get; private set; }

    /// <summary>Extra parameters passed for the banner, as given.</summary>
    public IReadOnlyDictionary<string, string> BannerParameters => _bannerParameters;

    public void CreateBanner(string unitId, BannerPosition position)
    {
        if (!IsBannerUnit(unitId, "create")) return;
        BannerUnitId = unitId;
        BannerPosition = position;
    }

    public void SetBannerExtraParameter(string unitId, string key, string value)
    {
        if (!IsBannerUnit(unitId, "set a parameter of")) return;
        _bannerParameters[key] = value;
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        if (!IsBannerUnit(unitId, "colour")) return;
        BannerBackground = color;
    }

    /// <summary>Shows the created banner and keeps it loading: now, then every refresh period.</summary>
    public void ShowBanner(string unitId)
    {
        if (!IsBannerUnit(unitId, "show") || BannerUnitId == null) return;
        if (BannerVisible) return;
        BannerVisible = true;
        LoadBanner(++_bannerCycle);
    }

    public void HideBanner(string unitId)
    {
        if (!IsBannerUnit(unitId, "hide")) return;
        BannerVisible = false;
        _bannerCycle++;
    }

    /// <summary>A person taps the banner.</summary>
    public void ClickBanner()
    {
        if (!BannerVisible || BannerCreative == null || BannerUnitId == null) return;
        var unit = BannerUnitId;
        Deliver(() => Raise(BannerClicked, unit));
    }

    // --- interstitial ---

    public event Action<string>? InterstitialLoaded;
    public event Action<string, AdError>? InterstitialLoadFailed;
    public event Action<string, AdError>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? InterstitialDisplayed;

    public void LoadInterstitial(string unitId) => Load(_interstitial, unitId);

    public bool IsInterstitialReady(string unitId) => _interstitial.IsReady(unitId);

    /// <summary>Shows the loaded interstitial; when there is none, the display-failed callback follows.</summary>
    public void ShowInterstitial(string unitId)
    {
        var error = ShowProblem(_interstitial, unitId);
        if (error != null)
        {
            Deliver(() => Raise(InterstitialDisplayFailed, unitId, error));
            return;
        }
        Present(_interstitial, TimeSpan.FromSeconds(Settings.interstitialCloseSeconds));
    }

    // --- rewarded video ---

    public event Action<string>? RewardedLoaded;
    public event Action<string, AdError>? RewardedLoadFailed;
    public event Action<string, AdError>? RewardedDisplayFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string>? RewardedHidden;
    public event Action<string, AdReward>? RewardedReceivedReward;

    public void LoadRewardedAd(string unitId) => Load(_rewarded, unitId);

    public bool IsRewardedAdReady(string unitId) => _rewarded.IsReady(unitId);

    /// <summary>
    /// Shows the loaded rewarded video. Throws when it cannot even try: the mediation is not initialised, the
    /// unit is not a rewarded unit, or another ad is on screen. A video that is not loaded, or fails to
    /// display, is reported through the display-failed callback.
    /// </summary>
    public void ShowRewardedAd(string unitId)
    {
        if (!IsInitialized) throw new InvalidOperationException("the ad mediation is not initialised");
        if (unitId != _rewarded.UnitId) throw new ArgumentException($"{unitId} is not a rewarded ad unit", nameof(unitId));
        if (Showing != null) throw new InvalidOperationException("another ad is on screen");
        var error = ShowProblem(_rewarded, unitId);
        if (error != null)
        {
            Deliver(() => Raise(RewardedDisplayFailed, unitId, error));
            return;
        }
        Present(_rewarded, TimeSpan.FromSeconds(Settings.rewardedSeconds));
    }

    // --- what a person does with a full-screen ad ---

    /// <summary>The full-screen ad on screen, or null.</summary>
    public ShownAd? Showing { get; private set; }

    /// <summary>A person taps the ad itself: the clicked callback follows (every tap; the ad stays up).</summary>
    public void Click()
    {
        var ad = Showing;
        if (ad == null) return;
        ad.Clicks++;
        _runtime.Log.Info($"ads: {Name(ad.Format)} clicked, would open \"{ad.Creative.Title}\"");
        if (ad.Format == AdFormat.Interstitial) Deliver(() => Raise(InterstitialClicked, ad.UnitId));
        else Deliver(() => Raise(RewardedClicked, ad.UnitId));
    }

    /// <summary>
    /// A person closes the ad, where its countdown allows: an interstitial is hidden; a rewarded video that
    /// played long enough pays its reward first. False when nothing was closed.
    /// </summary>
    public bool Close()
    {
        var ad = Showing;
        if (ad == null || !ad.CanClose) return false;
        Showing = null;
        Overlay?.Refresh();
        if (ad.Format == AdFormat.Interstitial)
        {
            Deliver(() => Raise(InterstitialHidden, ad.UnitId));
        }
        else
        {
            if (ad.RewardEarned)
            {
                var reward = new AdReward(Settings.rewardLabel, Settings.rewardAmount);
                Deliver(() => Raise(RewardedReceivedReward, ad.UnitId, reward));
            }
            Deliver(() => Raise(RewardedHidden, ad.UnitId));
        }
        return true;
    }

    // --- the simulated network ---

    private void Load(Slot slot, string unitId)
    {
        var failed = slot.Format == AdFormat.Interstitial ? (Action<string, AdError>)((u, e) => Raise(InterstitialLoadFailed, u, e)) : (u, e) => Raise(RewardedLoadFailed, u, e);
        var loaded = slot.Format == AdFormat.Interstitial ? (Action<string>)(u => Raise(InterstitialLoaded, u)) : u => Raise(RewardedLoaded, u);
        if (!IsInitialized)
        {
            Deliver(() => failed(unitId, new AdError(AdError.NotInitialized, "the ad mediation is not initialised")));
            return;
        }
        if (unitId != slot.UnitId)
        {
            Deliver(() => failed(unitId, new AdError(AdError.UnknownAdUnit, $"no {Name(slot.Format)} ad unit {unitId}")));
            return;
        }
        if (slot.Loading) return;
        if (slot.Creative != null)
        {
            Deliver(() => loaded(unitId));
            return;
        }
        slot.Loading = true;
        After(LoadTime(), $"{Name(slot.Format)} load", () =>
        {
            slot.Loading = false;
            if (Filled())
            {
                slot.Creative = NextCreative();
                loaded(unitId);
            }
            else
            {
                failed(unitId, new AdError(AdError.NoFill, "no ad to show"));
            }
        });
    }

    private async void LoadBanner(int cycle)
    {
        while (cycle == _bannerCycle && BannerVisible)
        {
            await Pause(LoadTime(), "banner load");
            if (cycle != _bannerCycle) return;
            if (Filled())
            {
                BannerCreative = NextCreative();
                Raise(BannerLoaded, BannerUnitId!);
            }
            await Pause(Settings.bannerRefreshSeconds * 1000, "banner refresh");
        }
    }

    private AdError? ShowProblem(Slot slot, string unitId)
    {
        if (!IsInitialized) return new AdError(AdError.NotInitialized, "the ad mediation is not initialised");
        if (unitId != slot.UnitId) return new AdError(AdError.UnknownAdUnit, $"no {Name(slot.Format)} ad unit {unitId}");
        if (Showing != null) return new AdError(AdError.OtherAdShowing, "another ad is on screen");
        if (slot.Creative == null) return new AdError(AdError.NotReady, $"no {Name(slot.Format)} is loaded");
        if (Settings.showFailRate > 0 && _random.NextDouble() < Settings.showFailRate)
        {
            slot.Creative = null;
            return new AdError(AdError.DisplayFault, $"the {Name(slot.Format)} could not be displayed");
        }
        return null;
    }

    private void Present(Slot slot, TimeSpan countdown)
    {
        var creative = slot.Creative!;
        slot.Creative = null;
        var provider = _runtime.Time.Provider;
        var guard = Settings.cardGuardMilliseconds;
        var ad = new ShownAd(slot.Format, slot.UnitId, creative, countdown, TimeSpan.FromMilliseconds(guard), () => provider.Elapsed);
        Showing = ad;
        Overlay?.Refresh();
        // The card takes presses from the first frame at or after its guard: the wait ends on the game clock
        // before that frame's touches are read.
        if (guard > 0) After(guard, "card guard", () => { if (Showing == ad) Overlay?.Refresh(); });
        _runtime.Log.Info($"ads: {Name(slot.Format)} shown, \"{creative.Title}\"");
        var unit = slot.UnitId;
        if (slot.Format == AdFormat.Interstitial) Deliver(() => Raise(InterstitialDisplayed, unit));
        else Deliver(() => Raise(RewardedDisplayed, unit));
    }

    private bool IsBannerUnit(string unitId, string what)
    {
        if (unitId == Settings.bannerAdUnitId) return true;
        _runtime.Log.Warning($"ads: cannot {what} banner {unitId}: not a banner ad unit");
        return false;
    }

    private bool Filled() => Settings.Fill switch
    {
        AdFill.Always => true,
        AdFill.Never => false,
        _ => _random.NextDouble() < Settings.fillRate,
    };

    private int LoadTime() => Settings.loadMilliseconds + (Settings.loadJitterMilliseconds > 0 ? _random.Next(Settings.loadJitterMilliseconds + 1) : 0);

    private AdCreative NextCreative()
    {
        _creativeIndex = (_creativeIndex + 1) % AdCreative.Catalogue.Count;
        return AdCreative.Catalogue[_creativeIndex];
    }

    private static string Name(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded video",
    };

    // Callbacks never run inside the call that caused them: they wait for their time on the game clock,
    // or for the next frame, and then run on the main thread.
    private void Deliver(Action callback) => _runtime.MainThread.Post(callback);

    /// <summary>
    /// A wait on the game clock, counted in <see cref="Waits"/> while it runs; a wait of no time lasts until the
    /// next frame. Awaited in place, it allocates nothing, so the banner's load and refresh cycle costs nothing
    /// in play.
    /// </summary>
    private AdPause Pause(int milliseconds, string what) => new(this, milliseconds, what);

    private async void After(int milliseconds, string what, Action callback)
    {
        await Pause(milliseconds, what);
        callback();
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T>)handler)(arg); }
            catch (Exception ex) { _runtime.Log.Exception(ex); }
        }
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<T1, T2>)handler)(a, b); }
            catch (Exception ex) { _runtime.Log.Exception(ex); }
        }
    }

    private sealed class Slot(AdFormat format, string unitId)
    {
        public AdFormat Format { get; } = format;

        public string UnitId { get; } = unitId;

        public bool Loading { get; set; }

        /// <summary>The loaded ad, or null when none is ready.</summary>
        public AdCreative? Creative { get; set; }

        public bool IsReady(string unitId) => unitId == UnitId && Creative != null;
    }
}
