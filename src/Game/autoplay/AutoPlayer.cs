using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Ostrel.Platform.Ads;
using Pavrin.GDPR;

namespace Ostrel.Autoplay;

/// <summary>
/// The built-in player: plays through the interface as a person would, with one finger put down, dragged
/// and lifted through the engine's input layer. It looks at the screen (the laid-out widgets), the scene
/// (where the hero, the blades, the enemies and the bomb marks are) and the game state, and never calls
/// the game's logic: it taps the start panel, holds the stick and steers towards the aim arrow's target
/// round saws and spikes and away from enemies and bombs, presses Next on the win screen, gives up on the
/// fail screen, and closes ad cards and popups with their close or skip buttons. A run that starts with
/// coins in hand first looks into the shop, once, and pays for an unlock when the price shown is covered.
/// Who plays is a seeded <see cref="Autoplay.Person"/>: it reacts to each new screen or button a moment
/// after it appears, now and then gives up instead of taking the revive or goes on without the triple
/// bonus, now and then taps an ad card, and rates the game or closes the rating popup. It opens no
/// address: a page the game would open (the store page of a five-star rating) is only logged.
/// This class chooses what to do on each screen; <see cref="ScreenButtons"/> and <see cref="Surroundings"/>
/// are what it sees, <see cref="Walk"/> plans the way in play, and <see cref="Hand"/> carries it all out.
/// </summary>
public sealed class AutoPlayer : SceneComponent
{
    /// <summary>How much the berth given to tough enemies varies from try to try, as a share of it.</summary>
    public const float KeepSpread = 0.12f;

    private static readonly string[] GoOn = ["Next2", "Next"];

    /// <summary>The win and fail screens' rewarded-video button (the triple bonus, the revive).</summary>
    private const string VideoOffer = "ShowAds";

    private Random _shopChoice = new(1);
    private Random _style = new(1);
    private Person _person = new(1);
    private Hand? _hand;
    private Walk? _walk;
    private bool _newTry = true;
    private object? _facing;
    private double _reactAt;
    private int _screen;
    private GameState _screenState = GameState.NONE;
    private bool? _takesOffer;
    private ShownAd? _adMet;
    private bool _tapsAd;
    private int? _rating;
    private float _keepScale = 1f;
    private Shopping _shopping;
    private string? _shopTab;

    private enum Shopping
    {
        NotYet,
        Opening,
        Done,
    }

    /// <summary>Whether it takes the video offers (the triple bonus, the revive); when not, it goes on or gives up.</summary>
    public bool TakesVideoOffers { get; set; } = true;

    /// <summary>Whether it gives rewarded videos up with their skip control instead of watching them to the reward.</summary>
    public bool SkipsVideos { get; set; }

    /// <summary>While set it lifts its finger and does nothing, so someone else can use the screen.</summary>
    public bool Idle { get; set; }

    /// <summary>Taps on a rewarded video's skip control so far.</summary>
    public int Skips { get; private set; }

    /// <summary>Unlock buttons pressed in the shop so far.</summary>
    public int Purchases { get; private set; }

    /// <summary>Taps made so far (a press and a release).</summary>
    public int Taps => _hand?.Taps ?? 0;

    /// <summary>The heading it steered along in the last frame of play (world X, Z; zero when idle).</summary>
    public Vector2 Heading => _hand?.Heading ?? Vector2.Zero;

    protected override void Awake()
    {
        var random = new Random(Runtime.Options.Seed);
        // A draw of its own, so a shop visit leaves the play of a seeded run as it was.
        _shopChoice = new Random(Runtime.Options.Seed ^ 0x5109);
        // And one for the ways a person's play differs from one try to the next (how wide a berth it
        // gives, how often it looks again), so that seeds play differently; how soon it reacts and what it
        // chooses are the person's own draws.
        _style = new Random(Runtime.Options.Seed ^ 0x57E1);
        _person = new Person(Runtime.Options.Seed);
        _hand = new Hand(Runtime);
        _walk = new Walk(new Surroundings(), random, _style);
        // The planner's loops compiled on a worker now, not in the first frame of play.
        _ = Task.Run(RoutePlanner.Prepare);
        // A built-in player's choices open no browser: the address is only logged.
        var log = Runtime.Log;
        Platform.AddressOpener.Current.Launch = address =>
        {
            log.Info($"autoplay: would open {address}");
            return true;
        };
    }

    /// <summary>The person playing this run.</summary>
    public Person Person => _person;

    /// <summary>Ads whose card it tapped (clicks on the ad) so far.</summary>
    public int AdTaps { get; private set; }

    /// <summary>
    /// Whether the reaction to <paramref name="what"/> (a button of the screen on now, an ad, a panel) has come:
    /// the first time it is faced a reaction time is drawn, and true follows once that time has passed.
    /// </summary>
    private bool Reacted(object what)
    {
        if (!Equals(what, _facing))
        {
            _facing = what;
            _reactAt = Runtime.Time.Time + _person.ReactionSeconds();
        }
        return Runtime.Time.Time >= _reactAt;
    }

    /// <summary>Taps <paramref name="button"/> once the reaction to it on this screen has come; lifts the finger meanwhile.</summary>
    private void React(Hand hand, UIButton button, object? screen = null)
    {
        if (Reacted((button, screen ?? _screen))) hand.Tap(button);
        else hand.Lift();
    }

    protected override void Update()
    {
        if (_hand is not { } hand || _walk is not { } walk || hand.Busy()) return;
        var root = Root.LiveEntity;
        if (root == null) return;
        if (Idle)
        {
            hand.Lift();
            return;
        }

        var state = root._gameState.Value;
        if (state != _screenState)
        {
            // A new screen: what was chosen on the last one is forgotten.
            _screenState = state;
            _screen++;
            _takesOffer = null;
        }

        // The consent popup can only be accepted; the rating popup gets its stars or is closed; other popups
        // and ad cards are closed.
        if (FindButton(b => b.Name == GDPRTemplate.AcceptName) is UIButton accept)
        {
            React(hand, accept);
            return;
        }
        if (root.rateUsShown.Value)
        {
            _rating ??= _person.Rating();
            var rate = _rating == 0 ? FindButton(ScreenButtons.IsCloseControl)
                : FindButton(b => b.Name == "Send") ?? FindButton(b => b.Name == "Star" + _rating);
            if (rate != null) React(hand, rate, "rating");
            else hand.Lift();
            return;
        }
        _rating = null;
        var ad = AdMediator.Instance.Showing;
        if (ad != _adMet)
        {
            _adMet = ad;
            _tapsAd = ad != null && _person.TapsAd();
        }
        if (ad != null && _tapsAd && !ad.Guarded && AdMediator.Instance.Overlay?.ActionButton is { } action && Shows(action))
        {
            if (Reacted((ad, "tap")))
            {
                hand.Tap(action);
                if (hand.Tapping)
                {
                    _tapsAd = false;
                    AdTaps++;
                }
            }
            else hand.Lift();
            return;
        }
        if (_shopping == Shopping.Opening && root.isShown.Value)
        {
            Buy(hand, root);
            return;
        }
        if (FindButton(ScreenButtons.IsCloseControl) is UIButton close)
        {
            React(hand, close, ad);
            return;
        }
        // An ad on screen is watched to its end: a rewarded video to its reward, an interstitial to its close.
        if (ad != null)
        {
            if (SkipsVideos && FindButton(b => b.Name == AdOverlayView.SkipName) is UIButton skip && Reacted((skip, ad)))
            {
                hand.Tap(skip);
                if (hand.Tapping) Skips++;
            }
            else hand.Lift();
            return;
        }
        switch (state)
        {
            case GameState.START when _shopping == Shopping.NotYet:
                // Only a run that starts with coins in hand: one that earns them plays on.
                if (root.shopCurrencyAmount.Value > 0) OpenShop(hand);
                else _shopping = Shopping.Done;
                break;
            case GameState.START:
                if (_newTry)
                {
                    // A new try: how wide a berth the hero gives tough enemies this time.
                    _newTry = false;
                    _keepScale = 1f - KeepSpread + 2f * KeepSpread * (float)_style.NextDouble();
                }
                // A moment to take in the level before the tap that sets off.
                if (Reacted(("start", _screen))) hand.TapBareInterface();
                else hand.Lift();
                break;
            case GameState.PLAY:
                _newTry = true;
                Steer(hand, walk, root);
                break;
            case GameState.FINISH:
                // The video offer first (it triples the bonus) unless this person goes on without it, then on.
                if (TakesVideoOffers && FindButton(b => b.Name == VideoOffer) is UIButton triple && (_takesOffer ??= _person.TakesTriple())) React(hand, triple);
                else if (FindButton(b => Array.IndexOf(GoOn, b.Name) >= 0) is UIButton next) React(hand, next);
                else hand.Lift();
                break;
            case GameState.PREGAMEOVER:
                // The revive for a video when one is offered, unless this person gives up now; else give up.
                if (TakesVideoOffers && FindButton(b => b.Name == VideoOffer) is UIButton revive && (_takesOffer ??= _person.TakesRevive(root._levelIndex.Value))) React(hand, revive);
                else if (FindButton(b => b.Name == "Next") is UIButton giveUp) React(hand, giveUp);
                else hand.Lift();
                break;
            default:
                hand.Lift();
                break;
        }
    }

    /// <summary>The built-in player of the loaded scenes, or null where the run has none.</summary>
    public static AutoPlayer? Find(SceneManager scenes)
    {
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            foreach (var obj in scenes.GetSceneAt(s).RootObjects)
            {
                if (obj.GetComponent<AutoPlayer>() is { } p) return p;
            }
        }
        return null;
    }

    private UIButton? FindButton(Func<UIButton, bool> wanted) => ScreenButtons.Find(Runtime.UI, wanted);

    /// <summary>Whether <paramref name="button"/> is on screen to be pressed (a method of its own: what it asks makes a closure, so only a frame that asks pays for it).</summary>
    private bool Shows(UIButton button) => FindButton(b => b == button) != null;

    /// <summary>Opens the shop on the skins or the weapons, by a coin toss; once in a run.</summary>
    private void OpenShop(Hand hand)
    {
        if (!hand.Free()) return;
        _shopTab ??= _shopChoice.Next(2) == 0 ? "Skins" : "Weapons";
        if (FindButton(b => b.Name == _shopTab) is not UIButton button)
        {
            _shopping = Shopping.Done;
            return;
        }
        hand.Tap(button); // pressed once the button has settled
        if (hand.Tapping) _shopping = Shopping.Opening;
    }

    /// <summary>In the open shop: presses Unlock when the balance covers the price it shows; the shop's close comes next.</summary>
    private void Buy(Hand hand, RootEntity root)
    {
        var unlock = FindButton(b => b.Name == "Unlock");
        var price = unlock?.Transform.Find("Price")?.SceneObject.GetComponent<UIText>();
        if (unlock == null || price == null
            || !int.TryParse(price.Text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int cost)
            || root.shopCurrencyAmount.Value < cost)
        {
            _shopping = Shopping.Done;
            return;
        }
        hand.Tap(unlock);
        if (!hand.Tapping) return;
        _shopping = Shopping.Done;
        Purchases++;
    }

    /// <summary>In play: the stick held along the way planned to the aim arrow's target, or to the open finish.</summary>
    private void Steer(Hand hand, Walk walk, RootEntity root)
    {
        var hero = root.player.Value;
        // A level without friends shows no arrow: its finish stands open from the start, so head there.
        var target = root.Game?.Fight?._arrowTarget.Value?.target ?? Surroundings.OpenFinish(Runtime.Scenes);
        if (hero == null || !hero.SceneObject.Exists)
        {
            hand.Lift();
            return;
        }
        var heading = walk.Next(root, hero.Position, target, Runtime.Scenes, Runtime.Navigation, Runtime.Time.DeltaTime, _keepScale);
        hand.Hold(hero, heading);
    }
}
