using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Ostrel.UI;

namespace Ostrel.Platform.Ads;

/// <summary>
/// Draws what the simulated mediation shows, over everything else: the banner as a strip along the bottom
/// of the window, and a full-screen ad as a rounded card over the dimmed game, with an "AD" label, the
/// advertised product drawn by code, its countdown and its close control. Tapping the card or its button
/// is a click on the ad; the close control closes it. Every control is an ordinary button, so the
/// built-in player can use them too: "Ad Close" closes an ad completely (a rewarded video once its reward
/// is earned), "Ad Skip" gives a rewarded video up early.
///
/// A card that has only just appeared ignores the fingers and keys meant for the screen it came over (a
/// double tap on the button that opened it): for its guard time a clear pane over the card hands every
/// press to the cover beside it, and its controls ignore the submit key. A press begun on the pane, or
/// before the card came, clicks nothing, wherever it is lifted.
/// </summary>
public sealed class AdOverlayView : SceneComponent
{
    /// <summary>The banner's height in reference units (of the 1080 x 1920 layout); the HUD keeps its buttons above it.</summary>
    public const float BannerHeight = 150f;

    /// <summary>Above the game's own interface and popups.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>The side of the square in the card's corner, round its close or skip control, in which a press is no click on the ad.</summary>
    public const float ControlGuard = 240f;

    public const string CloseName = "Ad Close";
    public const string SkipName = "Ad Skip";

    private static readonly Color Ink = new(38, 42, 58);
    private static readonly Color Muted = new(110, 116, 136);
    private static readonly Color Go = new(62, 186, 84);
    private static readonly Color Badge = new(255, 196, 20);
    private static readonly Color Reward = new(255, 140, 30);

    // The close, the skip and the countdown share the card's top-right corner.
    private static readonly Vector2 ControlCorner = new(1, 1);
    private static readonly Vector2 ControlAt = new(-36, -36);
    private static readonly Vector2 ControlSize = new(100, 100);

    private AdMediator _mediator = null!;

    private SceneObject _banner = null!;
    private UIImage _bannerBack = null!;
    private UIImage _bannerIcon = null!;
    private UIText _bannerTitle = null!;
    private UIText _bannerTagline = null!;
    private UIText _bannerAction = null!;
    private AdCreative? _bannerShown;

    private SceneObject _screen = null!;
    private UIImage _art = null!;
    private UIText _title = null!;
    private UIText _tagline = null!;
    private UIText _status = null!;
    private UIText _actionLabel = null!;
    private readonly UIImage[] _stars = new UIImage[5];
    private SceneObject _progress = null!;
    private UIImage _progressFill = null!;
    private SceneObject _countdown = null!;
    private UIText _countdownText = null!;
    private UIButton _close = null!;
    private UIButton _skip = null!;
    private SceneObject _guard = null!;
    private ShownAd? _shown;
    private int _secondsShown = -1;
    private bool _endedShown;

    /// <summary>The overlay of a mediator, made once in the scene that is active when the mediation starts.</summary>
    internal static AdOverlayView Attach(AdMediator mediator)
    {
        var root = new SceneObject("Ad Overlay");
        var canvas = root.AddComponent<UICanvas>();
        canvas.SortOrder = CanvasSortOrder;
        canvas.MaxAspect = Ostrel.Settings.WindowFit.Column;
        var view = root.AddComponent<AdOverlayView>();
        view.Build(mediator);
        return view;
    }

    /// <summary>The button that closes the ad on screen now, or null (none shown, or its countdown runs).</summary>
    public UIButton? CloseButton => _screen.ActiveSelf && _close.SceneObject.ActiveSelf ? _close : null;

    /// <summary>The control that gives a rewarded video up before its reward, or null.</summary>
    public UIButton? SkipButton => _screen.ActiveSelf && _skip.SceneObject.ActiveSelf ? _skip : null;

    /// <summary>The card (a click on it is a click on the ad).</summary>
    public UIButton Card { get; private set; } = null!;

    /// <summary>The card's main button ("Install", "Play now", ...).</summary>
    public UIButton ActionButton { get; private set; } = null!;

    /// <summary>The banner strip (a click on it is a click on the banner).</summary>
    public UIButton Banner { get; private set; } = null!;

    private void Build(AdMediator mediator)
    {
        _mediator = mediator;
        BuildBanner();
        BuildScreen();
        Refresh();
    }

    // After the frame's updates, so an ad shown by any of them is laid out, and takes fingers, in the same frame.
    protected override void LateUpdate() => Refresh();

    /// <summary>Follows the mediator: what is shown, and the countdown of the card on screen.</summary>
    internal void Refresh()
    {
        var creative = _mediator.BannerVisible ? _mediator.BannerCreative : null;
        _banner.SetActive(creative != null);
        if (creative != null && creative != _bannerShown) ShowBanner(creative);
        _bannerShown = creative;

        var ad = _mediator.Showing;
        _screen.SetActive(ad != null);
        if (ad == null)
        {
            _shown = null;
            return;
        }
        if (ad != _shown)
        {
            ShowCard(ad);
            _secondsShown = -1;
        }
        _shown = ad;
        _guard.SetActive(ad.Guarded);
        Tick(ad);
    }

    // --- the banner ---

    private void BuildBanner()
    {
        var node = Widgets.Rect(SceneObject.Transform, "Ad Banner");
        _banner = node.SceneObject;
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = new Vector2(1, 0);
        node.Pivot = new Vector2(0.5f, 0);
        node.AnchoredPosition = Vector2.Zero;
        node.SizeDelta = new Vector2(0, BannerHeight);
        _bannerBack = _banner.AddComponent<UIImage>();
        _bannerBack.BorderWidth = 3;
        _bannerBack.BorderColor = new Color(0, 0, 0, 60);
        Banner = Widgets.Press(_bannerBack);
        Banner.PressedScale = 1f;
        Banner.Clicked += _mediator.ClickBanner;

        AdBadge(_banner, new Vector2(14, -12), 0.6f);
        _bannerIcon = Widgets.Image(Widgets.Node(_banner.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(112, 112)), Color.White);
        _bannerIcon.Shape = ImageShape.Rounded;
        _bannerIcon.CornerRadius = 26;
        _bannerIcon.PictureScale = 0.8f;
        _bannerTitle = Widgets.PlainText(_banner.Transform, "Title", 40, Ink, new Vector2(0, 0.5f), new Vector2(220, 22), new Vector2(560, 56), TextAlignment.MiddleLeft);
        _bannerTagline = Widgets.PlainText(_banner.Transform, "Tagline", 28, Muted, new Vector2(0, 0.5f), new Vector2(220, -30), new Vector2(560, 44), TextAlignment.MiddleLeft);

        var action = Widgets.Node(_banner.Transform, "Action", new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(230, 96));
        Widgets.Raised(action, Go, 30, 8).Clicked += _mediator.ClickBanner;
        _bannerAction = Widgets.PlainText(action.Transform, "Label", 36, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(220, 80), TextAlignment.MiddleCenter);
    }

    private void ShowBanner(AdCreative creative)
    {
        _bannerBack.Color = _mediator.BannerBackground;
        _bannerIcon.Color = creative.Primary;
        _bannerIcon.Picture = AdArt.Picture(creative);
        _bannerTitle.Text = creative.Title;
        _bannerTagline.Text = creative.Tagline;
        _bannerAction.Text = creative.Action;
    }

    // --- the full-screen card ---

    private void BuildScreen()
    {
        var screenNode = Widgets.Rect(SceneObject.Transform, "Ad Screen");
        _screen = screenNode.SceneObject;
        screenNode.Stretch();
        screenNode.FillWindow = true;
        _screen.AddComponent<UIFocusScope>();
        var dim = _screen.AddComponent<UIImage>();
        dim.Color = new Color(12, 18, 30, 200);
        // An ad covers the game: a press beside the card must neither steer the hero nor count as the
        // game's start tap, so the dimmed area takes presses as a button that does nothing.
        var cover = Widgets.Press(dim);
        cover.PressedScale = 1f;
        cover.Focusable = false;

        var card = Widgets.Node(_screen.Transform, "Ad Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1480));
        var cardFace = Widgets.Image(card, new Color(250, 250, 252), ImageShape.Rounded, 56, 16);
        cardFace.EdgeColor = new Color(190, 196, 210);
        Card = Widgets.Press(cardFace);
        Card.Focusable = false; // Enter closes or skips; it never opens the advertiser by accident
        Card.PressedScale = 0.99f;
        Card.Clicked += ClickAd;
        var pop = card.AddComponent<UIPanel>();
        pop.PopIn = true;

        AdBadge(card, new Vector2(40, -40), 1f);
        _status = Widgets.PlainText(card.Transform, "Status", 38, Muted, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(520, 64), TextAlignment.MiddleCenter);

        _countdown = Widgets.Node(card.Transform, "Countdown", ControlCorner, ControlAt, ControlSize);
        Widgets.Image(_countdown, new Color(60, 64, 80, 220), ImageShape.Circle).RaycastTarget = false;
        _countdownText = Widgets.PlainText(_countdown.Transform, "Seconds", 48, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), TextAlignment.MiddleCenter);

        // The close and the skip share one place, so a tap aimed where one was meets the other, never the
        // card. Round them lies a margin that takes a near miss and clicks nothing: below them, so they keep
        // their own presses.
        var margin = Widgets.Node(card.Transform, "Ad Controls Guard", ControlCorner, Vector2.Zero, new Vector2(ControlGuard, ControlGuard));
        var marginPress = Widgets.Press(Widgets.Image(margin, new Color(0, 0, 0, 0)));
        marginPress.PressedScale = 1f;
        marginPress.Focusable = false;
        _close = Widgets.RoundButton(Widgets.Node(card.Transform, CloseName, ControlCorner, ControlAt, ControlSize), new Color(60, 64, 80), Icons.Close, 0.7f);
        _close.Clicked += CloseAd;
        _skip = Widgets.RoundButton(Widgets.Node(card.Transform, SkipName, ControlCorner, ControlAt, ControlSize), new Color(150, 154, 168, 200), Icons.Close, 0.7f);
        _skip.Clicked += CloseAd;

        _art = Widgets.Image(Widgets.Node(card.Transform, "Art", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(540, 540)), Color.White);
        _art.Shape = ImageShape.Rounded;
        _art.CornerRadius = 110;
        _art.EdgeDepth = 14;
        _art.PictureScale = 0.82f;
        _art.RaycastTarget = false;

        _title = Widgets.PlainText(card.Transform, "Title", 70, Ink, new Vector2(0.5f, 1), new Vector2(0, -720), new Vector2(860, 100), TextAlignment.MiddleCenter);
        _title.ShrinkToFit = true;
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i] = Widgets.Icon(card.Transform, "Star " + (i + 1), Icons.Star, new Vector2(0.5f, 1), new Vector2((i - 2) * 78, -838), 70);
        }
        _tagline = Widgets.PlainText(card.Transform, "Tagline", 44, Muted, new Vector2(0.5f, 1), new Vector2(0, -940), new Vector2(780, 140), TextAlignment.MiddleCenter);
        _tagline.Wrap = true;

        _progress = Widgets.Node(card.Transform, "Progress", new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(760, 30));
        Widgets.Image(_progress, new Color(226, 228, 236), ImageShape.Rounded, 15).RaycastTarget = false;
        _progressFill = Widgets.Image(Widgets.Stretch(_progress.Transform, "Fill"), Reward, ImageShape.Rounded, 15);
        _progressFill.RaycastTarget = false;

        var action = Widgets.Node(card.Transform, "Action", new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(660, 160));
        ActionButton = Widgets.Raised(action, Go, 50, 14);
        ActionButton.Focusable = false; // as the card: no key press opens the advertiser
        ActionButton.Clicked += ClickAd;
        _actionLabel = Widgets.PlainText(action.Transform, "Label", 64, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(640, 140), TextAlignment.MiddleCenter);
        _actionLabel.OutlineWidth = 3;
        _actionLabel.OutlineColor = new Color(30, 90, 40);

        // Last, so it lies over the card while the card is guarded; a press on it goes to the cover.
        var guardNode = Widgets.Rect(_screen.Transform, "Ad Guard");
        _guard = guardNode.SceneObject;
        guardNode.Stretch();
        guardNode.FillWindow = true;
        _guard.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0);
    }

    // The submit key reaches a guarded card's controls (a touch cannot: the pane takes it), and is ignored there.
    private void ClickAd()
    {
        if (_mediator.Showing is { Guarded: false }) _mediator.Click();
    }

    private void CloseAd()
    {
        if (_mediator.Showing is { Guarded: false }) _mediator.Close();
    }

    private void ShowCard(ShownAd ad)
    {
        var creative = ad.Creative;
        _art.Color = creative.Primary;
        _art.Picture = AdArt.Picture(creative);
        _title.Text = creative.Title;
        _tagline.Text = creative.Tagline;
        _actionLabel.Text = creative.Action;
        for (int i = 0; i < _stars.Length; i++) _stars[i].PictureTint = i < creative.Rating ? Color.White : new Color(120, 120, 130, 90);
        _progress.SetActive(ad.Format == AdFormat.Rewarded);
    }

    private void Tick(ShownAd ad)
    {
        bool rewarded = ad.Format == AdFormat.Rewarded;
        bool ended = ad.CountdownEnded;
        int left = ad.SecondsLeft;
        if (left != _secondsShown || ended != _endedShown)
        {
            // Texts change once a second, not every frame.
            _secondsShown = left;
            _endedShown = ended;
            string seconds = left.ToString(CultureInfo.InvariantCulture);
            _status.Text = rewarded
                ? ended ? "Reward earned! Close to collect" : $"Reward in {seconds} s"
                : ended ? "Advertisement" : $"You can close this in {seconds} s";
            _status.Color = rewarded && ended ? Reward : Muted;
            // A rewarded card says its seconds in the status line; an interstitial's show where its close will come.
            _countdown.SetActive(!ended && !rewarded);
            _countdownText.Text = seconds;
            _close.SceneObject.SetActive(ended);
            _skip.SceneObject.SetActive(rewarded && !ended);
        }
        if (rewarded)
        {
            double total = ad.Countdown.TotalSeconds;
            _progressFill.FillAmount = total <= 0 ? 1f : (float)Math.Clamp(ad.Elapsed.TotalSeconds / total, 0, 1);
        }
    }

    // --- building blocks ---

    private static void AdBadge(SceneObject parent, Vector2 topLeft, float scale)
    {
        var size = new Vector2(104, 60) * scale;
        var badge = Widgets.Node(parent.Transform, "AD", new Vector2(0, 1), topLeft, size);
        Widgets.Image(badge, Badge, ImageShape.Rounded, 14 * scale).RaycastTarget = false;
        Widgets.PlainText(badge.Transform, "Label", 40 * scale, Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, size).Text = "AD";
    }
}
