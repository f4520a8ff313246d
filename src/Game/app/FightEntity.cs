/*
 * Composes one level from a player, a level population and a camera. They hold no references to
 * each other here; they talk through signals created per instance and through the longer-lived
 * ones passed in MainDepend. The constructor does the whole build: it makes the signals,
 * subscribes the teardown to destroy, then creates the three entities. GameEntity builds a new
 * instance for each level it prepares and fires destroy beforehand, so one instance serves one
 * level.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Levels;
using Ostrel.Player;

namespace Ostrel;

/// <summary>
/// The composition of one level: its per-level signals and, in order, the player, the level population
/// and the camera. The game flow's destroy signal tears it down before the next level is prepared.
/// </summary>
public class FightEntity : BaseDisposable
{
    /// <summary>
    /// What comes in here outlives the level: destroy belongs to GameEntity, the rest is handed
    /// down from RootEntity.
    /// </summary>
    public record struct MainDepend(
        IContent contentLoader,
        IReactiveCell<GameState> gameState,
        IReadOnlyReactiveTrigger destroy,
        IReactiveCell<int> levelIndex,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveCell<Transform?> player,
        Transform? tutor,
        ReactiveTrigger RealodAds,
        ReactiveCell<PlayerData> playerData,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveCell<LevelDataCounter> levelDataCounter,
        ReactiveTrigger revive,
        ReactiveCell<bool> interShowTime);

    private PlayerEntity? _playerEntity;
    private LevelEntity? _levelEntity;
    private CameraEntity? _cameraEntity;
    /// <summary>
    /// Joins the player and the level population of this instance; the next level gets a new event,
    /// so it starts with no subscribers.
    /// </summary>
    internal readonly ReactiveEvent<List<IShootable>> nearest;
    internal readonly ReactiveCell<Transform?> boatTr;
    private readonly MainDepend _mainDepend;
    /// <summary>
    /// Links the level population to the camera; the player is not given it.
    /// </summary>
    internal readonly ReactiveTrigger goAway;
    /// <summary>
    /// Null when there is nothing to point at: AutoPlayer reads this cell and then heads for an
    /// open finish instead.
    /// </summary>
    internal readonly ReactiveCell<ArrowTarget?> _arrowTarget;
    internal readonly ReactiveEvent<float> hurtPlayer;

    public FightEntity(MainDepend mainDepend, Level level)
    {
        _mainDepend = mainDepend;
        nearest = new ReactiveEvent<List<IShootable>>(null!);
        hurtPlayer = new ReactiveEvent<float>(0f);
        boatTr = new ReactiveCell<Transform?>(null);
        goAway = new ReactiveTrigger();
        _arrowTarget = new ReactiveCell<ArrowTarget?>(null);
        // Subscribing before anything is built does no harm, because the Destroy methods skip null
        // fields.
        AddUnsafe(_mainDepend.destroy.Subscribe(DestroyEverything));
        CreatePlayerEntity(level);
        CreateLevelEntity(level);
        CreateCameraEntity();
    }

    internal LevelEntity? LevelEntity => _levelEntity;

    internal PlayerEntity? PlayerEntity => _playerEntity;

    internal CameraEntity? CameraEntity => _cameraEntity;

    /// <summary>The player comes first, so that it has published its node before the level places anything.</summary>
    public void CreatePlayerEntity(Level level)
    {
        var m = _mainDepend;
        // The assignment does not dispose what the field held, so a rebuild needs
        // DestroyPlayerEntity first; the level and the camera follow the same rule.
        _playerEntity = AddUnsafe(new PlayerEntity(new PlayerEntity.MainDepend(
            m.contentLoader, m.moveCoor, m.canMove, m.player, hurtPlayer, nearest, m.gameState, level, m.tutor,
            _arrowTarget, boatTr, m.RealodAds, m.playerData, m.playerUpdate, m.revive, m.interShowTime)));
    }

    public void CreateLevelEntity(Level level)
    {
        _levelEntity = AddUnsafe(new LevelEntity(new LevelEntity.MainDepend(
            _mainDepend.contentLoader, _mainDepend.gameState, _mainDepend.levelIndex, level, _mainDepend.player,
            _mainDepend.moveCoor, _mainDepend.canMove, hurtPlayer, _arrowTarget, nearest, boatTr, goAway,
            _mainDepend.levelDataCounter)));
    }

    public void CreateCameraEntity()
    {
        var m = _mainDepend;
        _cameraEntity = AddUnsafe(new CameraEntity(new CameraEntity.MainDepend(m.contentLoader, m.player, m.gameState, goAway, boatTr)));
    }

    /// <summary>Disposes the player, the level population and the camera, in that order; a second call does nothing.</summary>
    public void DestroyEverything()
    {
        DestroyPlayerEntity();
        DestroyLevelEntity();
        DestroyCameraEntity();
    }

    /// <summary>
    /// Clearing the field after Dispose is what lets the teardown run twice.
    /// </summary>
    public void DestroyPlayerEntity()
    {
        _playerEntity?.Dispose();
        _playerEntity = null;
    }

    public void DestroyLevelEntity()
    {
        _levelEntity?.Dispose();
        _levelEntity = null;
    }

    public void DestroyCameraEntity()
    {
        _cameraEntity?.Dispose();
        _cameraEntity = null;
    }
}
