using System.Numerics;
using Engine;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel;

/// <summary>
/// The composition of one level: its per-level signals and, in order, the player, the level population
/// and the camera. The game flow's destroy signal tears it down before the next level is prepared.
/// </summary>
public class FightEntity : BaseDisposable
{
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

    private readonly MainDepend _mainDepend;
    private readonly ReactiveCell<Transform?> boatTr;
    private readonly ReactiveTrigger goAway;
    private readonly ReactiveEvent<float> hurtPlayer;

    public FightEntity(MainDepend mainDepend, Level level)
    {
        _mainDepend = mainDepend;
        Level = level;
        hurtPlayer = new ReactiveEvent<float>(0f);
        boatTr = new ReactiveCell<Transform?>(null);
        goAway = new ReactiveTrigger();
        AddUnsafe(_mainDepend.destroy.Subscribe(DestroyEverything));
        // The player, the level population and the camera are created here as they are built.
    }

    internal Level Level { get; }

    /// <summary>Disposes the player, the level population and the camera, in that order, once they are built.</summary>
    public void DestroyEverything() { }
}
