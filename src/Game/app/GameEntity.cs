/*
 * Turns three triggers into level changes. Start and Finish run StartLevel, which writes the index
 * to the store before preparing the level, while GameOver runs RestartLevel, which keeps the
 * current index and skips the store. Both paths meet in PreloadLevel, where the order matters: old
 * level down, index published, new fight built, state set to START. The constructor also builds
 * GamePm and RateUsEntity, which outlast the single levels and are linked by a shared trigger.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.RateUs;
using Ostrel.UI;

namespace Ostrel;

/// <summary>
/// The level conductor: prepares, restarts and advances levels. Preparing a level tears the previous
/// one down, unloads every scene but "Main", loads the level's scene and builds its fight composition.
/// </summary>
public class GameEntity : BaseDisposable
{
    public const string MainSceneName = "Main";
    public const string LevelKey = "level";

    public record struct MainDepend(
        IContent contentLoader,
        IReactiveCell<int> levelIndex,
        IReactiveCell<GameState> gameState,
        ReactiveTrigger Start,
        ReactiveTrigger GameOver,
        ReactiveTrigger Finish,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveCell<Transform?> player,
        ReactiveTrigger _onClick,
        ReactiveCell<float>? playersHp,
        Transform? tutor,
        ReactiveTrigger RealodAds,
        ReactiveCell<PlayerData> playerData,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveCell<LevelDataCounter> levelDataCounter,
        ReactiveTrigger revive,
        RectNode? rateUsuiRoot,
        ReactiveEvent<int> onRatingSet,
        IReactiveCell<bool> rateUsShown,
        ReactiveTrigger onRateUsCancel,
        ReactiveCell<bool> interShowTime);

    private readonly MainDepend _mainDepend;
    /// <summary>
    /// One instance serves all levels: each FightEntity receives it, and DestroyLevel fires it to
    /// end the current one.
    /// </summary>
    private readonly ReactiveTrigger _destroy;
    private readonly GamePm _gamePm;
    /// <summary>
    /// Null until the first PreloadLevel, then replaced on each level change or restart.
    /// </summary>
    private FightEntity? _fightEntity;
    private readonly IReadOnlyReactiveTrigger _onStart;
    private readonly IReadOnlyReactiveTrigger _onGameOver;
    private readonly IReadOnlyReactiveTrigger _onFinish;
    /// <summary>
    /// Keeps the level-started step to one report per GameEntity; later levels and restarts skip
    /// it.
    /// </summary>
    private bool levelStartEvent;
    private readonly ReactiveTrigger rateUsMileStoneReached;
    private RateUsEntity? _rateUsEntity;

    public GameEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _destroy = new ReactiveTrigger();
        _onStart = _mainDepend.Start;
        _onGameOver = _mainDepend.GameOver;
        _onFinish = _mainDepend.Finish;
        rateUsMileStoneReached = new ReactiveTrigger();

        // The index is read when the trigger fires, not when subscribing, so a later change to the
        // cell is honoured.
        AddUnsafe(_onStart.Subscribe(() => StartLevel(_mainDepend.levelIndex.Value)));
        AddUnsafe(_onGameOver.Subscribe(RestartLevel));
        AddUnsafe(_onFinish.Subscribe(() => StartLevel(DataModelsPM.NextLevel(_mainDepend.levelIndex.Value))));

        _gamePm = AddUnsafe(new GamePm(new GamePm.MainDepend(_mainDepend.gameState, _mainDepend._onClick, rateUsMileStoneReached)))!;
        CreateRateUsEntity();
        Step();
    }

    /// <summary>Fires 300 ms after every entry into START; the rate-us feature listens.</summary>
    internal IReadOnlyReactiveTrigger RateUsMileStoneReached => rateUsMileStoneReached;

    internal FightEntity? Fight => _fightEntity;

    internal RateUsEntity? RateUs => _rateUsEntity;

    public void StartLevel(int levelIndex)
    {
        EngineRuntime.Current.Store.SetInt(LevelKey, levelIndex);
        PreloadLevel(levelIndex);
    }

    public void PreloadLevel(int levelIndex)
    {
        DestroyLevel(levelIndex);
        // Must precede CreateFightEntity, because the fight is given this same cell and would
        // otherwise start out with the previous level's index.
        _mainDepend.levelIndex.Value = levelIndex;
        var container = _mainDepend.contentLoader.GetLevelContainer(levelIndex);
        var level = new Level(container);
        CreateFightEntity(level);
        // Comes last so that code reacting to START finds the new fight already in place.
        _mainDepend.gameState.Value = GameState.START;
        if (!levelStartEvent)
        {
            Step2();
            levelStartEvent = true;
        }
    }

    public void DestroyLevel(int levelIndex)
    {
        var scenes = EngineRuntime.Current.Scenes;
        // A level prepared earlier in this frame has not loaded yet: call it off, or two levels would stand.
        scenes.CancelPendingLoads();
        // The count is taken once, so the loop depends on scene indexes holding still while Unload
        // is called: with three scenes it visits 0, 1 and 2.
        int count = scenes.SceneCount;
        for (int i = 0; i < count; i++)
        {
            var scene = scenes.GetSceneAt(i);
            // Main has to stay loaded, since EnterPoint lives there and disposes the game's root
            // when destroyed.
            if (scene.Name != MainSceneName) scenes.Unload(scene.Name);
        }
        // Fires before the next fight exists, so only the outgoing one can hear it; fired after
        // CreateFightEntity, it would reach the new fight too.
        _destroy.Notify();
    }

    public void RestartLevel() => PreloadLevel(_mainDepend.levelIndex.Value);

    public void CreateFightEntity(Level level)
    {
        // The torn-down composition of the previous level holds nothing any more: let it go, so a long run does not grow.
        if (_fightEntity != null) ReleaseUnsafe(_fightEntity);
        _fightEntity = AddUnsafe(new FightEntity(new FightEntity.MainDepend(
            _mainDepend.contentLoader, _mainDepend.gameState, _destroy, _mainDepend.levelIndex, _mainDepend.moveCoor,
            _mainDepend.canMove, _mainDepend.player, _mainDepend.tutor, _mainDepend.RealodAds, _mainDepend.playerData,
            _mainDepend.playerUpdate, _mainDepend.levelDataCounter, _mainDepend.revive, _mainDepend.interShowTime), level));
    }

    /// <summary>
    /// Called once from the constructor; unlike the fight, the result is not released when the
    /// level changes.
    /// </summary>
    public void CreateRateUsEntity() =>
        _rateUsEntity = AddUnsafe(new RateUsEntity(new RateUsEntity.Ctx(
            rateUsMileStoneReached, _mainDepend.onRatingSet, _mainDepend.rateUsShown, _mainDepend.onRateUsCancel,
            _mainDepend.rateUsuiRoot, _mainDepend.contentLoader.GetRateUsViewTemplate(), _mainDepend.contentLoader.GetRateUsSettings())));

    public void Step() => StartupReport.Step("04_gameEntity");

    public void Step2() => StartupReport.Step("05_levelStarted");
}
