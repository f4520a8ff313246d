using System.Globalization;
using Engine.UI;
using Ostrel.Platform.Ads;

namespace Engine.Raylib.Tests;

/// <summary>
/// Probe scenes of the simulated ads over a plain world: "ad-banner" (the banner alone),
/// "ad-interstitial" (an interstitial whose close button is up) and "ad-rewarded" (a rewarded video
/// counting down, with its skip control). The mediation is set up from the game's own ad settings with
/// instant loads; after the run the laid-out rectangles of the ad widgets are printed.
/// </summary>
internal static class AdProbe
{
    public static readonly string[] Widgets = ["Ad Banner", "Ad Card", "Ad Close", "Ad Skip", "Action", "AD", "Progress"];

    private static readonly Dictionary<string, UIRect> Rects = new();

    public static bool Handles(string scene) => scene.StartsWith("ad-", StringComparison.Ordinal);

    public static void Build(string scene)
    {
        Probe.World(40);
        var runtime = EngineRuntime.Current;
        var settings = runtime.Resources.Load<AdSettings>(AdMediator.SettingsPath).Copy();
        settings.initMilliseconds = 0;
        settings.loadMilliseconds = 0;
        settings.loadJitterMilliseconds = 0;
        settings.connection = "online";
        settings.interstitialCloseSeconds = 0;
        settings.rewardedSeconds = 600;
        var mediator = AdMediator.Bind(runtime, settings);
        mediator.SetSdkKey(settings.sdkKey);
        mediator.SdkInitialized += _ =>
        {
            mediator.CreateBanner(settings.bannerAdUnitId, BannerPosition.BottomCenter);
            mediator.ShowBanner(settings.bannerAdUnitId);
            if (scene == "ad-interstitial") mediator.LoadInterstitial(settings.interstitialAdUnitId);
            if (scene == "ad-rewarded") mediator.LoadRewardedAd(settings.rewardedAdUnitId);
        };
        mediator.InterstitialLoaded += mediator.ShowInterstitial;
        mediator.RewardedLoaded += mediator.ShowRewardedAd;
        mediator.InitializeSdk();
        new SceneObject("Ad Rects").AddComponent(new Recorder(mediator));
    }

    /// <summary>Each ad widget's rectangle as "rect NAME X Y W H", spaces in names as underscores.</summary>
    public static void PrintRects(TextWriter output)
    {
        foreach (var (name, r) in Rects)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"rect {name.Replace(' ', '_')} {r.X:0.##} {r.Y:0.##} {r.Width:0.##} {r.Height:0.##}"));
        }
    }

    // Keeps the rectangles of the ad widgets that were up in the last frame (the scene is gone once the run ends).
    private sealed class Recorder(AdMediator mediator) : SceneComponent
    {
        private readonly List<RectNode> _nodes = new();

        protected override void LateUpdate()
        {
            if (mediator.Overlay == null) return;
            _nodes.Clear();
            mediator.Overlay.SceneObject.GetComponentsInChildren(_nodes);
            Rects.Clear();
            foreach (var node in _nodes)
            {
                if (Widgets.Contains(node.SceneObject.Name) && node.SceneObject.ActiveInHierarchy) Rects[node.SceneObject.Name] = node.ScreenRect;
            }
        }
    }
}
