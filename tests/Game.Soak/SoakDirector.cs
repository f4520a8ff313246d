using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.Autoplay;
using Ostrel.External;
using Ostrel.Platform.Ads;

namespace Ostrel.Soak;

/// <summary>
/// Steers a long headless run of the built-in player through every road a level can take, by the number of
/// the result: most levels are simply played (won, or lost and revived when the player dies on its own); in
/// some the hero is struck down a second into play and then revived or given up (the level is played
/// again); in some the shop is opened first and an unlock bought or a coin video watched; in some every ad
/// is skipped. After each teardown, when the next level stands ready, it takes a census of what the game holds.
/// </summary>
public sealed class SoakDirector : SceneComponent
{
    /// <summary>A finger of its own, so its taps never meet the built-in player's stick finger.</summary>
    public const int Finger = 7;

    /// <summary>
    /// Frames a prepared level stands still (the built-in player held back) before its census: long enough
    /// for the waits of the torn-down level to run out, the longest being a big enemy's four-second fall
    /// (others: a dead enemy's two seconds, a barrel's removal, a blast's smoke).
    /// </summary>
    public const int CensusDelay = 300;

    private AutoPlayer? _player;
    private GameState _state = GameState.NONE;
    private int _results;
    private float _playing;
    private bool _struck;
    private int _sinceStart = -1;
    private int _hold;
    private Vector2? _down;
    private int _shopStep;

    /// <summary>Level results so far (a win left, a give-up).</summary>
    public int Results => _results;

    public int Wins { get; private set; }

    public int GiveUps { get; private set; }

    public int Deaths { get; private set; }

    public int Revives { get; private set; }

    public int Purchases { get; private set; }

    public int AdsSkipped { get; private set; }

    public int ShopVisits { get; private set; }

    /// <summary>Tries the built-in player could not end within <see cref="PlayLimitSeconds"/>: the hero was struck down and the level given up.</summary>
    public int TimedOut { get; private set; }

    /// <summary>Each timed-out try: the result it would have been, the level, the gear, where the hero stood and where it was led.</summary>
    public List<string> TimeOuts { get; } = new();

    /// <summary>Seconds of play after which a try is ended by striking the hero down (a stuck walk must not stall the run).</summary>
    public const float PlayLimitSeconds = 180f;

    /// <summary>Called with the level number, the worn skin and weapon, and the census when a prepared level has settled.</summary>
    public Action<int, string, Census>? OnCensus { get; set; }

    /// <summary>Runs at each settled start just before its census is taken.</summary>
    public Action<EngineRuntime>? BeforeCensus { get; set; }

    /// <summary>Whether a full collection runs before each census's memory figure.</summary>
    public bool CollectForCensus { get; set; } = true;

    /// <summary>What this result is made to go through.</summary>
    public static Road RoadOf(int result) => (result % 10) switch
    {
        3 => Road.StruckAndGiveUp,
        4 or 8 => Road.StruckAndRevive,
        5 => Road.Shop,
        6 => Road.SkipAds,
        _ => Road.Play,
    };

    public enum Road
    {
        Play,
        StruckAndRevive,
        StruckAndGiveUp,
        Shop,
        SkipAds,
    }

    protected override void Start()
    {
        var root = Root.LiveEntity;
        if (root == null) return;
        _player = AutoPlayer.Find(Runtime.Scenes);
        root.Finish.Subscribe(() =>
        {
            _results++;
            Wins++;
        }).AddTo(this);
        root.GameOver.Subscribe(() =>
        {
            if (_state != GameState.PREGAMEOVER) return;
            _results++;
            GiveUps++;
        }).AddTo(this);
        root.revive.Subscribe(() => Revives++).AddTo(this);
    }

    protected override void Update()
    {
        var root = Root.LiveEntity;
        if (root == null) return;
        var state = root._gameState.Value;
        if (state != _state)
        {
            if (state == GameState.START)
            {
                _sinceStart = 0;
                _shopStep = 0;
            }
            if (state == GameState.PLAY && _state != GameState.PREGAMEOVER)
            {
                _playing = 0;
                _struck = false;
                _timedOut = false;
            }
            if (state == GameState.PREGAMEOVER) Deaths++;
            _state = state;
        }
        // The census waits for a quiet screen: no ad, no popup; meanwhile the built-in player stands back.
        bool quiet = AdMediator.Instance.Showing == null && !root.isShown.Value && !root.rateUsShown.Value;
        if (_sinceStart >= 0 && state == GameState.START && (!quiet || ++_sinceStart < CensusDelay))
        {
            if (_player != null) _player.Idle = quiet;
            return;
        }
        if (_sinceStart >= CensusDelay)
        {
            var data = root.playerData.Value;
            BeforeCensus?.Invoke(Runtime);
            OnCensus?.Invoke(root._levelIndex.Value + 1, $"{data?.skin}/{data?.weapon}", Census.Take(Runtime, CollectForCensus));
            _sinceStart = -1;
        }
        else if (state != GameState.START)
        {
            _sinceStart = -1;
        }
        if (_down is Vector2 at)
        {
            if (--_hold > 0) return;
            Runtime.Input.PointerUp(Finger, at);
            _down = null;
            _hold = 4;
            return;
        }
        if (_hold > 0)
        {
            _hold--;
            return;
        }

        var road = RoadOf(_results);
        if (road != _road)
        {
            _road = road;
            _skipsBefore = _player?.Skips ?? 0;
        }
        bool mine = false;
        switch (state)
        {
            case GameState.START when road == Road.Shop && _shopStep < 4:
                // One frame for the built-in player to lift its finger, then the shop.
                mine = _player == null || _player.Idle ? Shop() : true;
                break;
            case GameState.PLAY:
                _playing += Runtime.Time.DeltaTime;
                if (road is Road.StruckAndRevive or Road.StruckAndGiveUp && !_struck && _playing > 1f)
                {
                    _struck = true;
                    root.Game?.Fight?.hurtPlayer.Notify(20f);
                }
                else if (_playing > PlayLimitSeconds && !_timedOut)
                {
                    // Given up, not revived: the same stuck walk would follow the revive.
                    _timedOut = true;
                    TimedOut++;
                    var data = root.playerData.Value;
                    TimeOuts.Add($"result {_results}, level {root._levelIndex.Value % Content.LevelScenes.Count + 1} (index {root._levelIndex.Value}, counter {root.levelCounter.Value}), {data?.skin}/{data?.weapon}, "
                        + $"hero at {root.player.Value?.Position}, led to {root.Game?.Fight?._arrowTarget.Value?.target?.Position}, {root.levelDataCounter.Value.enemiesLeft} enemies left");
                    root.Game?.Fight?.hurtPlayer.Notify(20f);
                }
                break;
        }
        if (_player == null) return;
        _player.Idle = mine;
        // A given-up level is played again; a skipped video is not asked for again on the same level.
        _player.TakesVideoOffers = road switch
        {
            _ when _timedOut => false,
            Road.StruckAndGiveUp => false,
            Road.SkipAds => _player.Skips == _skipsBefore,
            _ => true,
        };
        _player.SkipsVideos = road == Road.SkipAds;
        AdsSkipped = _player.Skips;
    }

    /// <summary>Opens the shop, buys what the coins allow (or watches its coin video), and closes it; true while it is busy.</summary>
    private bool Shop()
    {
        var root = Root.LiveEntity!;
        bool open = root.isShown.Value;
        switch (_shopStep)
        {
            case 0:
                if (open)
                {
                    _shopStep = 1;
                    ShopVisits++;
                }
                else if (FindButton(b => b.Name == (ShopVisits % 2 == 0 ? "Skins" : "Weapons")) is UIButton shop) Tap(shop);
                else _shopStep = 4;
                return true;
            case 1:
                int coins = root.shopCurrencyAmount.Value;
                if (FindButton(b => IsInShop(b) && b.Name.Contains("Unlock", StringComparison.OrdinalIgnoreCase)) is UIButton unlock && coins > 0)
                {
                    Tap(unlock);
                    _shopStep = 2;
                    _coinsBefore = coins;
                }
                else _shopStep = 3;
                return true;
            case 2:
                if (root.shopCurrencyAmount.Value < _coinsBefore) Purchases++;
                _shopStep = 3;
                return true;
            case 3:
                if (!open)
                {
                    _shopStep = 4;
                    return false;
                }
                if (FindButton(b => IsInShop(b) && (b.Name.Contains("Close", StringComparison.OrdinalIgnoreCase) || b.Name.Contains("Back", StringComparison.OrdinalIgnoreCase))) is UIButton close) Tap(close);
                else _shopStep = 4;
                return true;
        }
        return false;
    }

    private int _coinsBefore;
    private Road _road = (Road)(-1);
    private int _skipsBefore;
    private bool _timedOut;

    private static bool IsInShop(UIButton b)
    {
        for (var t = b.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.Name.StartsWith("Shop", StringComparison.Ordinal) && t.Parent != null) return true;
        }
        return false;
    }

    private UIButton? FindButton(Func<UIButton, bool> wanted) => ScreenButtons.Find(Runtime.UI, wanted);

    private void Tap(UIButton button)
    {
        var at = button.GetComponent<RectNode>()!.ScreenRect.Center;
        Runtime.Input.PointerDown(Finger, at);
        _down = at;
        _hold = 2;
    }

    /// <summary>Names of the buttons a finger could press now (to find one's way in a run).</summary>
    public string VisibleButtons() => string.Join(", ", Runtime.UI.Selectables.OfType<UIButton>()
        .Where(b => ScreenButtons.Find(Runtime.UI, x => x == b) != null)
        .Select(b => b.Name));
}
