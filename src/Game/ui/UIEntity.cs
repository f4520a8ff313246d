using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Pavrin.GDPR;

namespace Ostrel.UI;

/// <summary>
/// The interface composition: wires the views that live in the main scene's interface to the shared
/// cells, and owns the enemy progress bar and the consent popup.
/// </summary>
public class UIEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        ReactiveCell<GameState> gameState,
        GameInfoView? gameInfoView,
        ReactiveCell<int> _levelIndex,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveTrigger _onClick,
        SceneComponent? arrowView,
        ReactiveCell<Transform?> player,
        JoystickInput? controll,
        ReactiveCell<int> levelCounter,
        EnemyProgressBarView? _EnemyProgressBarView,
        ReactiveCell<LevelDataCounter> levelDataCounter,
        CoinsCounterView? coinsCounterView,
        ReactiveCell<PlayerData> playerData,
        ReactiveCell<int> shopCurrencyAmount,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveTrigger Finish,
        ReactiveTrigger GameOver,
        ReactiveCell<bool> rewardedVideoReady,
        ReactiveTrigger rewardedVideoShown,
        ReactiveEvent<VideoPlacement> needToShowReawardedVideo,
        ReactiveTrigger revive,
        IReactiveCell<bool> isShown,
        ReactiveCell<string?> selectedShopCategory,
        ReactiveEvent<bool> saveGame,
        LevelProgressBarView? levelProgressBarView,
        IReactiveCell<bool> rateUsShown,
        RectNode? gdprRoot);

    private readonly MainDepend _mainDepend;
    private readonly EnemyProgressBarEntity _enemyProgressBarEntity;
    private readonly ReactiveCell<WinResults> winResults;
    private readonly ReactiveCell<float> fillPersantage;
    private readonly ReactiveCell<bool> gdprisShown;
    private GDPREntity? _gdprEntity;

    public UIEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        winResults = new ReactiveCell<WinResults>(new WinResults(0, 0, 0, 0));
        fillPersantage = new ReactiveCell<float>(0f);
        gdprisShown = new ReactiveCell<bool>(false);

        var m = _mainDepend;
        m.controll?.SetMain(new JoystickInput.MainDepend(m.gameState, m.moveCoor, m._onClick, m.rateUsShown, m.isShown, gdprisShown));

        int levelCount = m.content.GetLevelCount();
        m.levelProgressBarView?.SetMain(new LevelProgressBarView.MainDepend(m._levelIndex, levelCount));

        m.gameInfoView?.SetMain(new GameInfoView.MainDepend(
            m.content, m.gameState, m._levelIndex, levelCount, m.levelCounter, m.playerUpdate, winResults,
            m.Finish, m.GameOver, m.shopCurrencyAmount, m.rewardedVideoReady, m.rewardedVideoShown,
            m.needToShowReawardedVideo, m.revive, m.isShown, m.selectedShopCategory, m.saveGame,
            fillPersantage, m.rateUsShown));

        _enemyProgressBarEntity = AddUnsafe(new EnemyProgressBarEntity(new EnemyProgressBarEntity.MainDepend(
            m.gameState, m._EnemyProgressBarView, m.levelDataCounter, winResults, fillPersantage)))!;

        m.coinsCounterView?.SetMain(new CoinsCounterView.MainDepend(m.shopCurrencyAmount));

        CreateGDPREntity();
    }

    /// <summary>The result of the level just finished (tripled by the win screen's video).</summary>
    internal IReactiveCell<WinResults> WinResults => winResults;

    /// <summary>The share of the level's enemies killed, 0 to 1.</summary>
    internal IReadOnlyReactiveCell<float> FillPersantage => fillPersantage;

    /// <summary>Whether the consent popup is open; the joystick ignores taps while it is.</summary>
    internal ReactiveCell<bool> GdprIsShown => gdprisShown;

    internal EnemyProgressBarEntity EnemyProgressBar => _enemyProgressBarEntity;

    internal GDPREntity? Consent => _gdprEntity;

    /// <summary>
    /// The consent popup joins here: built under <c>gdprRoot</c> from the content's popup template and
    /// settings, with <see cref="gdprisShown"/> as its open flag.
    /// </summary>
    public void CreateGDPREntity() =>
        _gdprEntity = AddUnsafe(new GDPREntity(new GDPREntity.Ctx(
            gdprisShown, _mainDepend.content.GetGDPRView(), _mainDepend.gdprRoot, _mainDepend.content.GetGdprSettings())));
}
