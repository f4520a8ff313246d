using System.Numerics;
using Engine.Navigation;
using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.Enemies;
using Ostrel.Hazards;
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
/// </summary>
public sealed class AutoPlayer : SceneComponent
{
    /// <summary>The finger it plays with: the mouse's, so a window shows the same as a person's clicks.</summary>
    public const int Finger = 0;

    /// <summary>Frames a button must keep its place before it is tapped.</summary>
    public const int SettleFrames = 6;

    /// <summary>Seconds between route plans, on average (each wait is drawn from three quarters to five quarters of it).</summary>
    public const float ReplanSeconds = 0.2f;

    /// <summary>How much the berth given to tough enemies varies from try to try, as a share of it.</summary>
    public const float KeepSpread = 0.12f;

    /// <summary>How close the hero's middle may come to the edge of a blade's cutting volume: its own reach and a little to spare.</summary>
    public const float HeroRadius = 0.7f;

    public const float EnemyReach = 3.5f;

    /// <summary>How far ahead a heading bent away from enemies must be clear of blades and blasts to be taken.</summary>
    public const float BackOffLook = 1.5f;

    /// <summary>How far the hero keeps from an enemy that takes many hits, while it shoots at it, at most...</summary>
    public const float ToughKeep = 9f;

    /// <summary>...and at most this share of the carried weapon's reach, so the enemy stays in range.</summary>
    public const float ToughKeepOfReach = 0.6f;

    /// <summary>How far the hero keeps from a plain enemy running at it: it backs off (it is the quicker) while it shoots.</summary>
    public const float ChaserKeep = 7f;

    /// <summary>Within this much of a blade's reach the hero leans away from it.</summary>
    public const float BladeLean = 0.5f;

    public const float BombReach = EnemyView.BombRadius + 0.8f;

    /// <summary>A hero steering for this long without moving at all is stuck...</summary>
    public const float StillSeconds = 0.4f;

    /// <summary>...and so is one steering for this long without getting farther than <see cref="StuckReach"/> from where it was.</summary>
    public const float StuckSeconds = 1.5f;

    public const float StuckReach = 0.6f;

    /// <summary>The landing mark of a thrown bomb, by its template's name.</summary>
    public const string BombMarkName = "Enemy.landingMarker";

    private static readonly string[] GoOn = ["Next2", "Next"];
    /// <summary>Where the stick finger may go down, as fractions of the screen height, best first.</summary>
    private static readonly float[] StickRows = [0.75f, 0.65f, 0.85f, 0.55f];

    /// <summary>The win and fail screens' rewarded-video button (the triple bonus, the revive).</summary>
    private const string VideoOffer = "ShowAds";

    private readonly List<Danger> _dangers = new();
    private readonly List<Vector2> _path = new();
    private readonly List<SawView> _saws = new();
    private readonly List<EnemyView> _enemies = new();
    private readonly List<Vector2> _enemyPlaces = new();
    private readonly List<float> _enemyKeep = new();
    private float _toughKeep = ToughKeep;
    private readonly List<Vector2> _marks = new();
    private readonly HashSet<SceneObject> _marksSeen = new();
    private Random _random = new(1);
    private Random _shopChoice = new(1);
    private Random _style = new(1);
    private Person _person = new(1);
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
    private RoutePlanner? _planner;
    private NavigationMap? _plannedOn;
    private float _replanIn;
    private Hand _hand;
    private Vector2 _at;
    private Vector2 _stickCentre;
    private int _wait;
    private UIButton? _meant;
    private UIButton? _settling;
    private UIRect _settlingRect;
    private int _settledFrames;
    private Vector3 _lastPlace;
    private Vector3 _anchor;
    private float _anchoredFor;
    private float _stillFor;
    private float _wanderFor;
    private Vector2 _wander;

    private enum Shopping
    {
        NotYet,
        Opening,
        Done,
    }

    private enum Hand
    {
        Free,
        Tapping,
        Holding,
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
    public int Taps { get; private set; }

    /// <summary>The heading it steered along in the last frame of play (world X, Z; zero when idle).</summary>
    public Vector2 Heading { get; private set; }

    protected override void Awake()
    {
        _random = new Random(Runtime.Options.Seed);
        // A draw of its own, so a shop visit leaves the play of a seeded run as it was.
        _shopChoice = new Random(Runtime.Options.Seed ^ 0x5109);
        // And one for the ways a person's play differs from one try to the next (how wide a berth it
        // gives, how often it looks again), so that seeds play differently; how soon it reacts and what it
        // chooses are the person's own draws.
        _style = new Random(Runtime.Options.Seed ^ 0x57E1);
        _person = new Person(Runtime.Options.Seed);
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
    private void React(UIButton button, object? screen = null)
    {
        if (Reacted((button, screen ?? _screen))) Tap(button);
        else Lift();
    }

    protected override void Update()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (_hand == Hand.Tapping)
        {
            // The press went to another button than meant (the screen moved under the finger): slide
            // off the screen before lifting, so that nothing is clicked.
            if (_meant != null && !_meant.IsPressed)
            {
                _at = new Vector2(-100f, -100f);
                Runtime.Input.PointerMove(Finger, _at);
            }
            _meant = null;
            Runtime.Input.PointerUp(Finger, _at);
            _hand = Hand.Free;
            Taps++;
            _wait = 3;
            return;
        }
        var root = Root.LiveEntity;
        if (root == null) return;
        if (Idle)
        {
            Lift();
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
            React(accept);
            return;
        }
        if (root.rateUsShown.Value)
        {
            _rating ??= _person.Rating();
            var rate = _rating == 0 ? FindButton(IsCloseControl)
                : FindButton(b => b.Name == "Send") ?? FindButton(b => b.Name == "Star" + _rating);
            if (rate != null) React(rate, "rating");
            else Lift();
            return;
        }
        _rating = null;
        var ad = AdMediator.Instance.Showing;
        if (ad != _adMet)
        {
            _adMet = ad;
            _tapsAd = ad != null && _person.TapsAd();
        }
        if (ad != null && _tapsAd && !ad.Guarded && AdMediator.Instance.Overlay?.ActionButton is { } action && FindButton(b => b == action) != null)
        {
            if (Reacted((ad, "tap")))
            {
                Tap(action);
                if (_hand == Hand.Tapping)
                {
                    _tapsAd = false;
                    AdTaps++;
                }
            }
            else Lift();
            return;
        }
        if (_shopping == Shopping.Opening && root.isShown.Value)
        {
            Buy(root);
            return;
        }
        if (FindButton(IsCloseControl) is UIButton close)
        {
            React(close, ad);
            return;
        }
        // An ad on screen is watched to its end: a rewarded video to its reward, an interstitial to its close.
        if (ad != null)
        {
            if (SkipsVideos && FindButton(b => b.Name == AdOverlayView.SkipName) is UIButton skip && Reacted((skip, ad)))
            {
                Tap(skip);
                if (_hand == Hand.Tapping) Skips++;
            }
            else Lift();
            return;
        }
        switch (state)
        {
            case GameState.START when _shopping == Shopping.NotYet:
                // Only a run that starts with coins in hand: one that earns them plays on.
                if (root.shopCurrencyAmount.Value > 0) OpenShop();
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
                if (Reacted(("start", _screen))) TapStartPanel();
                else Lift();
                break;
            case GameState.PLAY:
                _newTry = true;
                Steer(root);
                break;
            case GameState.FINISH:
                // The video offer first (it triples the bonus) unless this person goes on without it, then on.
                if (TakesVideoOffers && FindButton(b => b.Name == VideoOffer) is UIButton triple && (_takesOffer ??= _person.TakesTriple())) React(triple);
                else if (FindButton(b => Array.IndexOf(GoOn, b.Name) >= 0) is UIButton next) React(next);
                else Lift();
                break;
            case GameState.PREGAMEOVER:
                // The revive for a video when one is offered, unless this person gives up now; else give up.
                if (TakesVideoOffers && FindButton(b => b.Name == VideoOffer) is UIButton revive && (_takesOffer ??= _person.TakesRevive(root._levelIndex.Value))) React(revive);
                else if (FindButton(b => b.Name == "Next") is UIButton giveUp) React(giveUp);
                else Lift();
                break;
            default:
                Lift();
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

    /// <summary>Close and skip controls of popups, and the close of an ad card (never the skip that gives up a rewarded video).</summary>
    public static bool IsCloseControl(UIButton b) =>
        b.Name != AdOverlayView.SkipName
        && (b.Name is "Close" or "Skip" || b.Name.EndsWith(" Close", StringComparison.Ordinal) || b.Name.EndsWith(" Skip", StringComparison.Ordinal));

    private UIButton? FindButton(Func<UIButton, bool> wanted) => FindButton(Runtime.UI, wanted);

    /// <summary>An interactable button on screen that a finger at its middle would press, or null.</summary>
    public static UIButton? FindButton(UIEventSystem ui, Func<UIButton, bool> wanted)
    {
        var list = ui.Selectables;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not UIButton b || !b.IsInteractable || !wanted(b)) continue;
            var node = b.GetComponent<RectNode>();
            if (node == null || node.ScreenRect.Width <= 0) continue;
            if (ui.SelectableAt(node.ScreenRect.Center) == b) return b;
        }
        return null;
    }

    /// <summary>Taps a button once it has stood still for a few frames (a screen popping in settles first).</summary>
    private void Tap(UIButton button)
    {
        var rect = button.GetComponent<RectNode>()!.ScreenRect;
        if (button != _settling || rect != _settlingRect)
        {
            _settling = button;
            _settlingRect = rect;
            _settledFrames = 0;
            return;
        }
        if (++_settledFrames < SettleFrames) return;
        _settling = null;
        Tap(rect.Center);
        if (_hand == Hand.Tapping) _meant = button;
    }

    private void Tap(Vector2 at)
    {
        if (_hand == Hand.Holding)
        {
            Lift();
            return;
        }
        Runtime.Input.PointerDown(Finger, at);
        _at = at;
        _hand = Hand.Tapping;
    }

    private void Lift()
    {
        if (_hand != Hand.Holding) return;
        Runtime.Input.PointerUp(Finger, _at);
        _hand = Hand.Free;
        _wait = 2;
        Heading = Vector2.Zero;
    }

    /// <summary>Opens the shop on the skins or the weapons, by a coin toss; once in a run.</summary>
    private void OpenShop()
    {
        Lift();
        if (_hand != Hand.Free) return;
        _shopTab ??= _shopChoice.Next(2) == 0 ? "Skins" : "Weapons";
        if (FindButton(b => b.Name == _shopTab) is not UIButton button)
        {
            _shopping = Shopping.Done;
            return;
        }
        Tap(button); // pressed once the button has settled
        if (_hand == Hand.Tapping) _shopping = Shopping.Opening;
    }

    /// <summary>In the open shop: presses Unlock when the balance covers the price it shows; the shop's close comes next.</summary>
    private void Buy(RootEntity root)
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
        Tap(unlock);
        if (_hand != Hand.Tapping) return;
        _shopping = Shopping.Done;
        Purchases++;
    }

    /// <summary>A tap on the start panel: somewhere over the interface that is no button; the submit key where no panel shows.</summary>
    private void TapStartPanel()
    {
        Lift();
        if (_hand != Hand.Free) return;
        var size = Runtime.Input.ScreenSize;
        var ui = Runtime.UI;
        for (int row = 0; row < 9; row++)
        {
            for (int col = 0; col < 5; col++)
            {
                // From the middle outwards, so the tap lands where a person would put it.
                float fy = 0.5f + (row % 2 == 0 ? 1 : -1) * (row + 1) / 2 * 0.1f;
                float fx = 0.5f + (col % 2 == 0 ? 1 : -1) * (col + 1) / 2 * 0.2f;
                var p = new Vector2(size.X * fx, size.Y * fy);
                if (ui.HitTest(p) != null && ui.SelectableAt(p) == null)
                {
                    Tap(p);
                    _wait = 20;
                    return;
                }
            }
        }
        Runtime.Input.Submit();
        _wait = 20;
    }

    private void Steer(RootEntity root)
    {
        var hero = root.player.Value;
        // A level without friends shows no arrow: its finish stands open from the start, so head there.
        var target = root.Game?.Fight?._arrowTarget.Value?.target ?? OpenFinish();
        if (hero == null || !hero.SceneObject.Exists)
        {
            Lift();
            return;
        }
        var heroAt = Flat(hero.Position);
        if (ScanMarks()) _replanIn = 0f;
        _replanIn -= Runtime.Time.DeltaTime;
        if (_replanIn <= 0f)
        {
            _replanIn = ReplanSeconds * (0.75f + 0.5f * (float)_style.NextDouble());
            CollectDangers(heroAt);
            if (target != null && target.SceneObject.Exists) Plan(heroAt, Flat(target.Position));
            else _path.Clear();
        }

        var heading = Vector2.Zero;
        if (target != null && target.SceneObject.Exists)
        {
            var goal = Flat(target.Position);
            heading = _planner != null && _path.Count > 0 ? _planner.Heading(heroAt, _path, _dangers) : Direction(heroAt, goal);
            // At the walk's end (the goal itself may be no walkable ground: the finish, a friend on its spot) go straight in.
            if (_path.Count > 0 && Vector2.Distance(heroAt, _path[^1]) < 1.5f && Vector2.Distance(heroAt, goal) < 8f)
                heading = Direction(heroAt, goal);
        }
        // Backing off from enemies never leads into a blade or a bomb's blast: then the planned way holds.
        var planned = heading;
        heading = AwayFromEnemies(heroAt, heading);
        if (heading != planned && _planner != null && !_planner.Clear(heroAt, heroAt + heading * BackOffLook, _dangers, 0f, onGround: false)) heading = planned;
        heading = OffBlades(heroAt, heading);
        heading = Dodge(heroAt, heading);
        heading = Unstick(hero.Position, heading);
        Heading = heading;
        Hold(hero, heading);
    }

    /// <summary>How far the carried weapon shoots (the player's chosen weapon in the catalogue).</summary>
    private float WeaponReach()
    {
        var root = Root.LiveEntity;
        var weapon = root?.playerData.Value?.weapon ?? global::Weapon.gun;
        foreach (var w in root?.Content.GetWeapon().weapomConfig ?? [])
        {
            if (w.weapon == weapon) return w.distance;
        }
        return 16f;
    }

    /// <summary>The finish zone once it is open, as a player sees it light up; null while closed or where there is none.</summary>
    private Transform? OpenFinish()
    {
        var scenes = Runtime.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                if (roots[r].ActiveInHierarchy && roots[r].GetComponentInChildren<Ostrel.Player.FinishView>() is { Ready: true } finish) return finish.Transform;
            }
        }
        return null;
    }

    private void Plan(Vector2 from, Vector2 to)
    {
        var map = Runtime.Navigation.Map;
        if (map == null || map.IsEmpty)
        {
            _planner = null;
            _path.Clear();
            return;
        }
        if (_planner == null || _plannedOn != map)
        {
            _planner = new RoutePlanner(new NavigationWalkGrid(map));
            _plannedOn = map;
        }
        _planner.Plan(from, to, _dangers, _path);
    }

    /// <summary>Blades (with the rail a moving one slides along), bomb marks, and enemies near the hero.</summary>
    private void CollectDangers(Vector2 heroAt)
    {
        _toughKeep = Math.Min(ToughKeep, WeaponReach() * ToughKeepOfReach) * _keepScale;
        _dangers.Clear();
        _enemyPlaces.Clear();
        _enemyKeep.Clear();
        foreach (var mark in _marks) _dangers.Add(Danger.At(mark, BombReach, hard: true));
        var scenes = Runtime.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var obj = roots[r];
                if (!obj.ActiveInHierarchy) continue;
                _saws.Clear();
                obj.GetComponentsInChildren(_saws);
                foreach (var saw in _saws) _dangers.Add(Footprint(saw));
                _enemies.Clear();
                obj.GetComponentsInChildren(_enemies);
                foreach (var enemy in _enemies)
                {
                    if (!enemy.Alive || enemy.killed) continue;
                    var at = Flat(enemy.Transform.Position);
                    _enemyPlaces.Add(at);
                    _enemyKeep.Add(enemy.type is EnemyType.big or EnemyType.matreshka ? _toughKeep : enemy.Following ? ChaserKeep : 4f);
                    if (Vector2.Distance(at, heroAt) < 15f) _dangers.Add(Danger.At(at, EnemyReach, hard: false));
                }
            }
        }
    }

    /// <summary>
    /// The ground a blade cuts: its cutting box laid on the ground along its own X axis, stretched over the
    /// whole rail a moving blade slides along and widened by the hero's reach.
    /// </summary>
    public static Danger Footprint(SawView saw)
    {
        var (_, size) = HazardShapes.Cut(saw.type);
        var at = Flat(saw.Transform.Position);
        var axis = Flat(saw.Transform.TransformDirection(Vector3.UnitX));
        axis = axis.LengthSquared() > 1e-6f ? Vector2.Normalize(axis) : Vector2.UnitX;
        return new Danger(at, axis, size.X / 2 + HazardShapes.Travel(saw.type), size.Z / 2, HeroRadius, Hard: true);
    }

    /// <summary>Finds the bomb marks on the ground; true when a new one appeared (a bomb was just thrown).</summary>
    private bool ScanMarks()
    {
        _marks.Clear();
        bool fresh = false;
        var scenes = Runtime.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var obj = roots[r];
                if (obj.Name != BombMarkName || !obj.ActiveInHierarchy) continue;
                _marks.Add(Flat(obj.Transform.Position));
                fresh |= _marksSeen.Add(obj);
            }
        }
        if (_marksSeen.Count > 64) _marksSeen.RemoveWhere(o => !o.Exists);
        return fresh;
    }

    /// <summary>Standing in a bomb's blast: run the clear way that leaves it fastest, keeping to the heading where that is as good.</summary>
    private Vector2 Dodge(Vector2 heroAt, Vector2 heading)
    {
        foreach (var m in _marks)
        {
            if (Vector2.Distance(m, heroAt) >= BombReach) continue;
            var planner = _planner;
            return Escape(heroAt, heading, m, to => planner == null || planner.Clear(heroAt, to, _dangers, 0f));
        }
        return heading;
    }

    /// <summary>
    /// The way out of a blast centred on <paramref name="blast"/>: of the current heading and sixteen
    /// directions round, the one whose next two units are <paramref name="clear"/> and end farthest from
    /// the blast, leaning a little to the current heading (turning costs nothing, but a steady course reads
    /// better). The heading itself when no way is clear.
    /// </summary>
    public static Vector2 Escape(Vector2 heroAt, Vector2 heading, Vector2 blast, Func<Vector2, bool> clear)
    {
        var best = heading;
        float bestScore = float.MinValue;
        for (int k = -1; k < 16; k++)
        {
            var dir = k < 0 ? heading : new Vector2(MathF.Cos(k * MathF.PI / 8), MathF.Sin(k * MathF.PI / 8));
            if (dir == Vector2.Zero || !clear(heroAt + dir * 2f)) continue;
            float score = Vector2.Distance(heroAt + dir * 2f, blast) + 0.1f * Vector2.Dot(dir, heading);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        return best;
    }

    /// <summary>
    /// Leans away from a blade passed close by, so that a squeeze past it (or a friend bumping from
    /// behind) does not end on it: the nearer the hero's middle to the edge of its reach, the harder.
    /// </summary>
    private Vector2 OffBlades(Vector2 heroAt, Vector2 heading)
    {
        if (heading == Vector2.Zero) return heading;
        var push = Vector2.Zero;
        foreach (var danger in _dangers)
        {
            if (!danger.Hard || danger.Radius >= BombReach) continue;
            var away = heroAt - danger.Closest(heroAt);
            float d = away.Length();
            float room = d - danger.Radius;
            if (d < 1e-4f || room > BladeLean) continue;
            // Only sideways to the way ahead: leaning never turns the hero back.
            var side = away / d - Vector2.Dot(away / d, heading) * heading;
            push += side * (1f - MathF.Max(0f, room) / BladeLean) * 1.5f;
        }
        var h = heading + push;
        return h.LengthSquared() < 1e-6f ? heading : Vector2.Normalize(h);
    }

    /// <summary>Bends the heading away from enemies close by (they chase; the hero shoots them on its own).</summary>
    private Vector2 AwayFromEnemies(Vector2 heroAt, Vector2 heading)
    {
        var push = Vector2.Zero;
        for (int i = 0; i < _enemyPlaces.Count; i++)
        {
            // Tough ones (many hits to kill) are kept at a longer distance: the hero backs off while it shoots.
            float keep = _enemyKeep[i];
            var away = heroAt - _enemyPlaces[i];
            float d = away.Length();
            if (d < 1e-3f || d > keep) continue;
            push += away / d * (keep - d) / keep * (keep > 4f ? 2.5f : 1f);
        }
        var h = heading + push * 1.2f;
        return h.LengthSquared() < 1e-6f ? heading : Vector2.Normalize(h);
    }

    /// <summary>
    /// A hero that makes no way for a while tries a random heading for a moment, and plans its walk again
    /// after it: one held still (against a wall), and one that moves every frame and gets nowhere (sliding
    /// to and fro along a rock round a point it cannot reach).
    /// </summary>
    private Vector2 Unstick(Vector3 heroPos, Vector2 heading)
    {
        float dt = Runtime.Time.DeltaTime;
        if (_wanderFor > 0f)
        {
            _wanderFor -= dt;
            if (_wanderFor <= 0f) _replanIn = 0f;
            _anchor = heroPos;
            _anchoredFor = 0f;
            return _wander;
        }
        if (heading != Vector2.Zero && Vector3.Distance(heroPos, _lastPlace) < 0.04f) _stillFor += dt;
        else _stillFor = 0f;
        _lastPlace = heroPos;
        // The way made since the hero stood at the anchor, not frame to frame.
        if (heading == Vector2.Zero || Vector3.Distance(heroPos, _anchor) > StuckReach)
        {
            _anchor = heroPos;
            _anchoredFor = 0f;
        }
        else _anchoredFor += dt;
        if (_stillFor < StillSeconds && _anchoredFor < StuckSeconds) return heading;
        _stillFor = 0f;
        _anchoredFor = 0f;
        // A random way that does not lead into a blade within a couple of steps.
        var here = Flat(heroPos);
        for (int tries = 0; tries < 12; tries++)
        {
            float a = (float)(_random.NextDouble() * Math.Tau);
            _wander = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (_planner == null || _planner.Clear(here, here + _wander * 2f, _dangers, 0f)) break;
        }
        _wanderFor = 0.35f;
        return _wander;
    }

    /// <summary>Holds the stick deflected along a world heading: the finger goes down once, then drags.</summary>
    private void Hold(Transform hero, Vector2 heading)
    {
        if (_hand == Hand.Free)
        {
            _stickCentre = StickSpot();
            Runtime.Input.PointerDown(Finger, _stickCentre);
            _at = _stickCentre;
            _hand = Hand.Holding;
            return;
        }
        if (_hand != Hand.Holding) return;
        var local = hero.InverseTransformDirection(new Vector3(heading.X, 0f, heading.Y));
        var stick = new Vector2(local.X, local.Z);
        if (stick.LengthSquared() > 1e-6f) stick = Vector2.Normalize(stick);
        float radius = Runtime.Stick.RadiusPixels;
        // Stick up is the screen's up: window Y grows downwards.
        var at = _stickCentre + new Vector2(stick.X, -stick.Y) * radius;
        if (at != _at) Runtime.Input.PointerMove(Finger, at);
        _at = at;
    }

    /// <summary>Where to put the stick finger: low in the middle of the screen, on no button.</summary>
    private Vector2 StickSpot()
    {
        var size = Runtime.Input.ScreenSize;
        foreach (var fy in StickRows)
        {
            var p = new Vector2(size.X * 0.5f, size.Y * fy);
            if (Runtime.UI.SelectableAt(p) == null) return p;
        }
        return new Vector2(size.X * 0.5f, size.Y * 0.7f);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var v = to - from;
        return v.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(v);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
