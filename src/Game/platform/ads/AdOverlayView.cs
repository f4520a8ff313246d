using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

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
    private UIImage _actionFace = null!;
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
        _banner = Child(SceneObject, "Ad Banner", out var node);
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = new Vector2(1, 0);
        node.Pivot = new Vector2(0.5f, 0);
        node.AnchoredPosition = Vector2.Zero;
        node.SizeDelta = new Vector2(0, BannerHeight);
        _bannerBack = _banner.AddComponent<UIImage>();
        _bannerBack.BorderWidth = 3;
        _bannerBack.BorderColor = new Color(0, 0, 0, 60);
        Banner = _banner.AddComponent<UIButton>();
        Banner.TargetGraphic = _bannerBack;
        Banner.PressedScale = 1f;
        Banner.Clicked += _mediator.ClickBanner;

        AdBadge(_banner, new Vector2(14, -12), 0.6f);
        _bannerIcon = Image(_banner, "Icon", new Vector2(0, 0.5f), new Vector2(86, 0), new Vector2(112, 112), Color.White);
        _bannerIcon.Shape = ImageShape.Rounded;
        _bannerIcon.CornerRadius = 26;
        _bannerIcon.PictureScale = 0.8f;
        _bannerTitle = Text(_banner, "Title", new Vector2(0, 0.5f), new Vector2(220, 22), new Vector2(560, 56), 40, Ink, TextAlignment.MiddleLeft);
        _bannerTagline = Text(_banner, "Tagline", new Vector2(0, 0.5f), new Vector2(220, -30), new Vector2(560, 44), 28, Muted, TextAlignment.MiddleLeft);

        var action = Child(_banner, "Action", out var actionNode);
        actionNode.Anchor(new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(230, 96));
        var face = action.AddComponent<UIImage>();
        face.Color = Go;
        face.Shape = ImageShape.Rounded;
        face.CornerRadius = 30;
        face.EdgeDepth = 8;
        var button = action.AddComponent<UIButton>();
        button.TargetGraphic = face;
        button.Clicked += _mediator.ClickBanner;
        _bannerAction = Text(action, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(220, 80), 36, Color.White, TextAlignment.MiddleCenter);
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
        _screen = Child(SceneObject, "Ad Screen", out var screenNode);
        screenNode.Stretch();
        screenNode.FillWindow = true;
        _screen.AddComponent<UIFocusScope>();
        var dim = _screen.AddComponent<UIImage>();
        dim.Color = new Color(12, 18, 30, 200);
        // An ad covers the game: a press beside the card must neither steer the hero nor count as the
        // game's start tap, so the dimmed area takes presses as a button that does nothing.
        var cover = _screen.AddComponent<UIButton>();
        cover.TargetGraphic = dim;
        cover.PressedScale = 1f;
        cover.Focusable = false;

        var card = Child(_screen, "Ad Card", out var cardNode);
        cardNode.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 1480));
        var cardFace = card.AddComponent<UIImage>();
        cardFace.Color = new Color(250, 250, 252);
        cardFace.Shape = ImageShape.Rounded;
        cardFace.CornerRadius = 56;
        cardFace.EdgeDepth = 16;
        cardFace.EdgeColor = new Color(190, 196, 210);
        Card = card.AddComponent<UIButton>();
        Card.Focusable = false; // Enter closes or skips; it never opens the advertiser by accident
        Card.TargetGraphic = cardFace;
        Card.PressedScale = 0.99f;
        Card.Clicked += ClickAd;
        var pop = card.AddComponent<UIPanel>();
        pop.PopIn = true;

        AdBadge(card, new Vector2(40, -40), 1f);
        _status = Text(card, "Status", new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(520, 64), 38, Muted, TextAlignment.MiddleCenter);

        _countdown = Child(card, "Countdown", out var countdownNode);
        countdownNode.Anchor(new Vector2(1, 1), new Vector2(-36, -36), new Vector2(100, 100));
        var bubble = _countdown.AddComponent<UIImage>();
        bubble.Color = new Color(60, 64, 80, 220);
        bubble.Shape = ImageShape.Circle;
        bubble.RaycastTarget = false;
        _countdownText = Text(_countdown, "Seconds", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), 48, Color.White, TextAlignment.MiddleCenter);

        // The close and the skip share one place, so a tap aimed where one was meets the other, never the
        // card. Round them lies a margin that takes a near miss and clicks nothing: below them, so they keep
        // their own presses.
        var margin = Child(card, "Ad Controls Guard", out var marginNode);
        marginNode.Anchor(new Vector2(1, 1), Vector2.Zero, new Vector2(ControlGuard, ControlGuard));
        var marginFace = margin.AddComponent<UIImage>();
        marginFace.Color = new Color(0, 0, 0, 0);
        var marginPress = margin.AddComponent<UIButton>();
        marginPress.TargetGraphic = marginFace;
        marginPress.PressedScale = 1f;
        marginPress.Focusable = false;
        _close = RoundButton(card, CloseName, new Color(60, 64, 80), Icons.Close);
        _close.Clicked += CloseAd;
        _skip = RoundButton(card, SkipName, new Color(150, 154, 168, 200), Icons.Close);
        _skip.Clicked += CloseAd;

        _art = Image(card, "Art", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(540, 540), Color.White);
        _art.Shape = ImageShape.Rounded;
        _art.CornerRadius = 110;
        _art.EdgeDepth = 14;
        _art.PictureScale = 0.82f;
        _art.RaycastTarget = false;

        _title = Text(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -720), new Vector2(860, 100), 70, Ink, TextAlignment.MiddleCenter);
        _title.ShrinkToFit = true;
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i] = Image(card, "Star " + (i + 1), new Vector2(0.5f, 1), new Vector2((i - 2) * 78, -838), new Vector2(70, 70), Color.White);
            _stars[i].Picture = Icons.Star;
            _stars[i].PictureOnly = true;
            _stars[i].RaycastTarget = false;
            _stars[i].SceneObject.GetComponent<RectNode>()!.Pivot = new Vector2(0.5f, 1);
        }
        _tagline = Text(card, "Tagline", new Vector2(0.5f, 1), new Vector2(0, -940), new Vector2(780, 140), 44, Muted, TextAlignment.MiddleCenter);
        _tagline.Wrap = true;

        _progress = Child(card, "Progress", out var progressNode);
        progressNode.Anchor(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(760, 30));
        progressNode.Pivot = new Vector2(0.5f, 0);
        var track = _progress.AddComponent<UIImage>();
        track.Color = new Color(226, 228, 236);
        track.Shape = ImageShape.Rounded;
        track.CornerRadius = 15;
        track.RaycastTarget = false;
        _progressFill = Image(_progress, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero, Reward);
        _progressFill.SceneObject.GetComponent<RectNode>()!.Stretch();
        _progressFill.Shape = ImageShape.Rounded;
        _progressFill.CornerRadius = 15;
        _progressFill.RaycastTarget = false;

        var action = Child(card, "Action", out var actionNode);
        actionNode.Anchor(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(660, 160));
        actionNode.Pivot = new Vector2(0.5f, 0);
        _actionFace = action.AddComponent<UIImage>();
        _actionFace.Color = Go;
        _actionFace.Shape = ImageShape.Rounded;
        _actionFace.CornerRadius = 50;
        _actionFace.EdgeDepth = 14;
        ActionButton = action.AddComponent<UIButton>();
        ActionButton.Focusable = false; // as the card: no key press opens the advertiser
        ActionButton.TargetGraphic = _actionFace;
        ActionButton.Clicked += ClickAd;
        _actionLabel = Text(action, "Label", new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(640, 140), 64, Color.White, TextAlignment.MiddleCenter);
        _actionLabel.OutlineWidth = 3;
        _actionLabel.OutlineColor = new Color(30, 90, 40);

        // Last, so it lies over the card while the card is guarded; a press on it goes to the cover.
        _guard = Child(_screen, "Ad Guard", out var guardNode);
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

    private static SceneObject Child(SceneObject parent, string name, out RectNode node)
    {
        var o = new SceneObject(name, parent.Transform);
        node = o.AddComponent<RectNode>();
        return o;
    }

    private static UIImage Image(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var o = Child(parent, name, out var node);
        node.Anchor(anchor, position, size);
        var image = o.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    private static UIText Text(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment)
    {
        var o = Child(parent, name, out var node);
        node.Anchor(anchor, position, size);
        var text = o.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    private static UIButton RoundButton(SceneObject parent, string name, Color color, UIPicture icon)
    {
        var o = Child(parent, name, out var node);
        node.Anchor(new Vector2(1, 1), new Vector2(-36, -36), new Vector2(100, 100));
        var face = o.AddComponent<UIImage>();
        face.Color = color;
        face.Shape = ImageShape.Circle;
        face.Picture = icon;
        face.PictureScale = 0.7f;
        var button = o.AddComponent<UIButton>();
        button.TargetGraphic = face;
        return button;
    }

    private static void AdBadge(SceneObject parent, Vector2 topLeft, float scale)
    {
        var o = Child(parent, "AD", out var node);
        node.Anchor(new Vector2(0, 1), topLeft, new Vector2(104, 60) * scale);
        var face = o.AddComponent<UIImage>();
        face.Color = Badge;
        face.Shape = ImageShape.Rounded;
        face.CornerRadius = 14 * scale;
        face.RaycastTarget = false;
        var label = Text(o, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 60) * scale, 40 * scale, Ink, TextAlignment.MiddleCenter);
        label.SceneObject.GetComponent<RectNode>()!.Pivot = new Vector2(0.5f, 0.5f);
        label.Text = "AD";
    }
}
