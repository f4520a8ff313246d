using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Engine.UI;
using Ostrel;
using Ostrel.App;
using Ostrel.Platform.Ads;
using Ostrel.UI;

namespace Engine.Raylib.Tests;

/// <summary>
/// Probe scenes of the simulated ads over a plain world: "ad-banner" (the banner alone),
/// "ad-interstitial" (an interstitial whose close button is up) and "ad-rewarded" (a rewarded video
/// counting down, with its skip control). The mediation is set up from the game's own ad settings with
/// instant loads; after the run the laid-out rectangles of the ad widgets are printed.
///
/// "ad-game-revive" is the real game: once the ads are loaded the level starts, the hero is hit, the
/// fail screen's video button is pressed, the rewarded card plays, and its close button is pressed once
/// the reward is earned; each step is printed as it happens.
/// </summary>
internal static class AdProbe
{
    public static readonly string[] Widgets = ["Ad Banner", "Ad Card", "Ad Close", "Ad Skip", "Action", "AD", "Progress"];

    private static readonly Dictionary<string, UIRect> Rects = new();

    public static bool Handles(string scene) => scene.StartsWith("ad-", StringComparison.Ordinal) && scene != GameScene;

    public const string GameScene = "ad-game-revive";

    private static readonly List<string> Steps = new();

    /// <summary>The real game with the revive driver, or null for another scene.</summary>
    public static GameDefinition? For(string scene)
    {
        if (scene != GameScene) return null;
        var settings = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "assets")).Load<AdSettings>(AdMediator.SettingsPath).Copy();
        settings.initMilliseconds = 0;
        settings.loadMilliseconds = 0;
        settings.loadJitterMilliseconds = 0;
        settings.connection = "online";
        settings.rewardedSeconds = 1;
        return DrivenGame.With(() => new ReviveDriver(), new GameLaunchOptions { Ads = settings });
    }

    /// <summary>The revive run's steps, one line each.</summary>
    public static void PrintSteps(TextWriter output)
    {
        foreach (var step in Steps) output.WriteLine(step);
    }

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

    // Plays the revive through the interface, as a person would, one step at a time.
    private sealed class ReviveDriver : SceneComponent
    {
        private int _step;
        private int _wait;

        protected override void Awake() => new SceneObject("Ad Rects").AddComponent(new Recorder(AdMediator.Bind(Runtime)));

        protected override void Update()
        {
            var root = Root.LiveEntity;
            if (root == null || --_wait > 0) return;
            var mediator = AdMediator.Bind(Runtime);
            switch (_step)
            {
                case 0 when root.rewardedVideoReady.Value:
                    Tap(new Vector2(270, 560));
                    Next("started");
                    break;
                case 1 when root._gameState.Value == GameState.PLAY:
                    root.Game!.Fight!.hurtPlayer.Notify(1f);
                    Next("hit");
                    break;
                case 2 when root._gameState.Value == GameState.PREGAMEOVER && Find<FailScreenView>()?.ShowAds is { } video && video.SceneObject.ActiveInHierarchy:
                    Tap(video);
                    Next("revive offered and pressed");
                    break;
                case 3 when mediator.Showing?.Format == AdFormat.Rewarded:
                    Next("rewarded card shown");
                    break;
                case 4 when mediator.Overlay?.CloseButton is { } close:
                    Tap(close);
                    Next("reward earned, card closed");
                    break;
                case 5 when root._gameState.Value == GameState.PLAY:
                    Next($"revived: state={root._gameState.Value} alive={root.Game!.Fight!.PlayerEntity!.View.alive} fail={Find<FailScreenView>()!.SceneObject.ActiveInHierarchy}");
                    break;
            }
        }

        private void Next(string what)
        {
            Steps.Add($"step {what}");
            _step++;
            _wait = 3;
        }

        private void Tap(UIButton button) => Tap(button.GetComponent<RectNode>()!.ScreenRect.Center);

        // A press now and the release a frame later, from a small component of its own.
        private void Tap(Vector2 at)
        {
            Runtime.Input.PointerDown(0, at);
            new SceneObject("Release").AddComponent(new Release(at));
        }

        private static T? Find<T>()
            where T : SceneComponent
        {
            foreach (var o in EngineRuntime.Current.Scenes.GetSceneByName("Main")!.RootObjects)
            {
                var list = new List<T>();
                o.GetComponentsInChildren(list, includeInactive: true);
                if (list.Count > 0) return list[0];
            }
            return null;
        }
    }

    private sealed class Release(Vector2 at) : SceneComponent
    {
        protected override void Update()
        {
            Runtime.Input.PointerUp(0, at);
            SceneObject.Destroy(SceneObject);
        }
    }
}
