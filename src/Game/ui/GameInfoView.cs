using System.Globalization;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Platform;

namespace Ostrel.UI;

/// <summary>
/// The interface controller: switches the panels with the game state, binds the result screens' and the
/// shop's buttons, turns watched videos into rewards, keeps the play-time counter and reports the
/// level's progress to both analytics services.
/// </summary>
public class GameInfoView : SceneComponent
{
    public const string FirstStartKey = "firstStart";
    public const int ShopVideoReward = 50;
    public const int FailClickBlockMs = 2000;

    public record struct MainDepend(
        IContent content,
        IReadOnlyReactiveCell<GameState> gameState,
        IReadOnlyReactiveCell<int> _levelIndex,
        int levelCount,
        ReactiveCell<int> levelCounter,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveCell<WinResults> winResults,
        ReactiveTrigger Finish,
        ReactiveTrigger GameOver,
        ReactiveCell<int> shopCurrencyAmount,
        IReadOnlyReactiveCell<bool> rewardedVideoReady,
        IReadOnlyReactiveTrigger rewardedVideoShown,
        ReactiveEvent<VideoPlacement> needToShowReawardedVideo,
        ReactiveTrigger revive,
        IReactiveCell<bool> isShown,
        ReactiveCell<string?> selectedShopCategory,
        ReactiveEvent<bool> saveGame,
        IReadOnlyReactiveCell<float> fillPersantage,
        IReadOnlyReactiveCell<bool> rateUsShown);

    private MainDepend _mainDepend;
    private int _time;
    private int _levelCounter;
    private int _continue;
    private bool counting;
    private bool rateUsInit;
    private bool failClick;
    private bool reviving;
    private AnalyticsReporter? reporter;
    private ProgressionTracker? _tracker;
    private bool _hooked;

    // Each run of the play-time counter has its own number; a run left waiting by an earlier level stops.
    private int _timerRun;

    // The win result the triple reward has paid out already.
    private WinResults? _paidWin;

    public SceneObject? enemyProgressBar;
    public SceneObject? levelProgressBar;
    public SceneObject? shopButtons;
    public SceneObject? coinsCounter;
    public SceneObject? tutor;
    public WinScreenView? winScreenView;
    public FailScreenView? failScreenView;
    public UIButton? shopWeapon;
    public UIButton? shopSkins;
    public UIText? levelnumText;

    /// <summary>Seconds of play in the current level.</summary>
    internal int PlayTime => _time;

    /// <summary>Revive offers taken in the current level.</summary>
    internal int Continues => _continue;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _mainDepend.gameState.Subscribe(ReactGameState).AddTo(this);
        _mainDepend._levelIndex.Subscribe(SetIndex).AddTo(this);
        _mainDepend.levelCounter.Subscribe(SetLevelCouner).AddTo(this);
        _mainDepend.winResults.Subscribe(RefreshWinScreen).AddTo(this);
        _mainDepend.rewardedVideoShown.Subscribe(Reward).AddTo(this);

        var analytics = Analytics.Bind(Runtime);
        reporter = analytics.Reporter;
        int firstStart = Runtime.Store.GetInt(FirstStartKey);
        reporter.ReportEvent("technical", new EventParams().Add("first_start", firstStart == 0));
        reporter.SendEventsBuffer();
        if (firstStart == 0) Runtime.Store.SetInt(FirstStartKey, 1);

        _tracker = analytics.Tracker;
        _tracker.Initialize();

        Bind(winScreenView?.Next, ClickFinish);
        Bind(winScreenView?.Next2, ClickFinish);
        Bind(winScreenView?.ShowAds, () => _mainDepend.needToShowReawardedVideo.Notify(VideoPlacement.x3));
        Bind(failScreenView?.Next, GameOver);
        Bind(failScreenView?.ShowAds, Revive);
        Bind(shopWeapon, () => OpenShop(ItemType.weapon));
        Bind(shopSkins, () => OpenShop(ItemType.skin));

        _mainDepend.rateUsShown.Subscribe(OnRateUsShow).AddTo(this);

        if (!_hooked)
        {
            _hooked = true;
            Runtime.App.Quitting += OnApplicationQuit;
            Runtime.App.PauseChanged += OnApplicationPause;
        }
    }

    public void ReactGameState(GameState state)
    {
        switch (state)
        {
            case GameState.START:
                winScreenView?.SceneObject.SetActive(false);
                failScreenView?.SceneObject.SetActive(false);
                shopButtons?.SetActive(true);
                if (_levelCounter < SavedLimits.Max) _levelCounter += 1;
                _mainDepend.levelCounter.Value = _levelCounter;
                enemyProgressBar?.SetActive(false);
                levelProgressBar?.SetActive(true);
                levelnumText?.SceneObject.SetActive(true);
                _continue = 0;
                // A revive offer whose video never paid out must not pass for a revive in the next attempt.
                reviving = false;
                break;
            case GameState.PLAY:
                enemyProgressBar?.SetActive(true);
                levelProgressBar?.SetActive(false);
                shopButtons?.SetActive(false);
                levelnumText?.SceneObject.SetActive(false);
                if (reviving)
                {
                    reviving = false;
                    break;
                }
                TimeCounter();
                SendLevelStartEvent();
                SendProgressionEvent(ProgressionStatus.Started);
                break;
            case GameState.FINISH:
                winScreenView?.SceneObject.SetActive(true);
                counting = false;
                SendLevelFinishEvent("win");
                SendProgressionEvent(ProgressionStatus.Completed);
                break;
            case GameState.PREGAMEOVER:
                failScreenView?.SceneObject.SetActive(true);
                failScreenView?.SetMain(_mainDepend._levelIndex.Value + 1, _mainDepend.rewardedVideoReady.Value);
                failClick = false;
                break;
        }
    }

    public void SetIndex(int index)
    {
        if (levelnumText != null) levelnumText.Text = string.Format(CultureInfo.InvariantCulture, "Level {0}", index + 1);
    }

    public void SetLevelCouner(int count) => _levelCounter = count;

    /// <summary>A rewarded video was watched to the end: triple the win, revive, or pay the shop's reward.</summary>
    public void Reward()
    {
        if (winScreenView is { } win && win.SceneObject.ActiveSelf)
        {
            var x = _mainDepend.winResults.Value;
            if (ReferenceEquals(x, _paidWin)) return; // tripled and paid already
            var tripled = new WinResults(x.enemies, x.money, x.bonus * 3, _mainDepend._levelIndex.Value + 1);
            _mainDepend.winResults.Value = tripled;
            win.SetMain(tripled, false);
            // This save already moves the saved level on, so it must hold the win's coins too: paid here, in
            // the same write, a game killed before Next comes back on the next level with them, and Next
            // pays nothing more.
            _paidWin = tripled;
            Pay(tripled.money + tripled.bonus);
            _mainDepend.saveGame.Notify(false);
        }
        else if (failScreenView is { } fail && fail.SceneObject.ActiveSelf)
        {
            _mainDepend.revive.Notify();
            fail.SceneObject.SetActive(false);
        }
        else if (_mainDepend.isShown.Value)
        {
            Pay(ShopVideoReward);
            _mainDepend.saveGame.Notify(true);
        }
    }

    /// <summary>The fail screen's revive offer: ask for the video; the next PLAY is the revive.</summary>
    public void Revive()
    {
        if (failClick) return;
        tempBlock();
        _mainDepend.needToShowReawardedVideo.Notify(VideoPlacement.revive);
        reviving = true;
        _continue += 1;
    }

    /// <summary>The fail screen's give-up: report the loss and restart the level.</summary>
    public void GameOver()
    {
        if (failClick) return;
        tempBlock();
        counting = false;
        SendLevelFinishEvent("lose");
        SendProgressionEvent(ProgressionStatus.Failed);
        _mainDepend.GameOver.Notify();
    }

    /// <summary>Leaving the win screen: pay the result (unless the triple reward paid it), save with the next level and move on.</summary>
    public void ClickFinish()
    {
        var result = _mainDepend.winResults.Value;
        if (!ReferenceEquals(result, _paidWin)) Pay(result.money + result.bonus);
        _paidWin = null;
        _mainDepend.saveGame.Notify(false);
        _mainDepend.Finish.Notify();
    }

    /// <summary>Adds coins to the balance, held at the most a saved record can hold.</summary>
    private void Pay(int coins) => _mainDepend.shopCurrencyAmount.Value = SavedLimits.Add(_mainDepend.shopCurrencyAmount.Value, coins, "coins");

    public void OpenShop(ItemType type)
    {
        _mainDepend.selectedShopCategory.Value = type.ToString();
        _mainDepend.isShown.Value = !_mainDepend.isShown.Value;
    }

    public void OnRateUsShow(bool shown)
    {
        if (!rateUsInit)
        {
            rateUsInit = true;
            return;
        }
        levelnumText?.SceneObject.SetActive(!shown);
        levelProgressBar?.SetActive(!shown);
        coinsCounter?.SetActive(!shown);
        shopButtons?.SetActive(!shown);
        tutor?.SetActive(!shown);
    }

    public async void tempBlock()
    {
        failClick = true;
        await Wait.Milliseconds(FailClickBlockMs);
        failClick = false;
    }

    public async void TimeCounter()
    {
        int run = ++_timerRun;
        _time = 0;
        counting = true;
        while (counting && run == _timerRun && Exists)
        {
            _time += 1;
            await Wait.Milliseconds(1000);
        }
    }

    public void SendLevelStartEvent()
    {
        var parameters = new EventParams().AddLevelValues(_mainDepend._levelIndex.Value, _mainDepend.levelCount, _levelCounter);
        reporter?.ReportEvent("level_start", parameters);
        reporter?.SendEventsBuffer();
    }

    public void SendLevelFinishEvent(string result)
    {
        var parameters = new EventParams()
            .AddLevelValues(_mainDepend._levelIndex.Value, _mainDepend.levelCount, _levelCounter)
            .Add("continue", _continue)
            .Add("result", result)
            .Add("time", _time)
            .Add("progress", PersantageProgress());
        reporter?.ReportEvent("level_finish", parameters);
        reporter?.SendEventsBuffer();
    }

    public void SendProgressionEvent(ProgressionStatus status) =>
        _tracker?.NewProgressionEvent(status, LevelAnalytics.ProgressionName(_mainDepend._levelIndex.Value));

    public int PersantageProgress() => (int)(_mainDepend.fillPersantage.Value * 100f);

    public int CalcLevel(int levelIndex) => LevelAnalytics.LevelNumber(levelIndex, _mainDepend.levelCount);

    public int CalcLoop(int levelIndex) => LevelAnalytics.LevelLoop(levelIndex, _mainDepend.levelCount);

    protected override void OnDestroy()
    {
        if (!_hooked) return;
        _hooked = false;
        Runtime.App.Quitting -= OnApplicationQuit;
        Runtime.App.PauseChanged -= OnApplicationPause;
    }

    private void RefreshWinScreen(WinResults x) =>
        winScreenView?.SetMain(
            new WinResults(x.enemies, x.money, x.bonus, _mainDepend._levelIndex.Value + 1),
            _mainDepend.rewardedVideoReady.Value);

    private void OnApplicationQuit()
    {
        counting = false;
        SendLevelFinishEvent("leave");
        // A phone pauses an app before it ends, and that pause saves; a closed window never pauses, so the
        // coins a purchase took since the last save would come back at the next launch without this save.
        SaveBeforeOrDuringPlay("quit");
    }

    private void OnApplicationPause(bool paused) => SaveBeforeOrDuringPlay("pause");

    private void SaveBeforeOrDuringPlay(string when)
    {
        var state = _mainDepend.gameState.Value;
        if (state != GameState.START && state != GameState.PLAY) return;
        try
        {
            _mainDepend.saveGame.Notify(true);
        }
        catch (Exception ex)
        {
            Runtime.Log.Warning($"interface: saving at {when} failed: {ex.Message}");
        }
    }

    private void Bind(UIButton? button, Action handler)
    {
        if (button != null) button.Clicked += handler;
    }
}
