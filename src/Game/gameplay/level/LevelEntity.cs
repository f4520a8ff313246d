/*
 * Holds the LevelPm of one fight and hands it the dependencies it works with; the spawning and
 * tracking happen there.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.Levels;

/// <summary>The level of one fight: owns its population and targeting (<see cref="LevelPm"/>).</summary>
public class LevelEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        IReactiveCell<GameState> gameState,
        IReactiveCell<int> levelIndex,
        Level Level,
        ReactiveCell<Transform?> player,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveEvent<float> hurtPlayer,
        ReactiveCell<ArrowTarget?> _arrowTarget,
        ReactiveEvent<List<IShootable>> nearest,
        ReactiveCell<Transform?> boatTr,
        ReactiveTrigger goAway,
        ReactiveCell<LevelDataCounter> levelDataCounter);

    private readonly MainDepend _mainDepend;
    private readonly LevelPm _levelPm;

    public LevelEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        // The LevelPm constructor already spawns the population and publishes the enemy counter,
        // so the cells and events must be ready by now. Arguments go by position in LevelPm's
        // order, not this record's; player and boatTr share a type, so swapping them would still
        // compile.
        _levelPm = AddUnsafe(new LevelPm(new LevelPm.MainDepend(
            _mainDepend.content, _mainDepend.gameState, _mainDepend.nearest, _mainDepend.hurtPlayer, _mainDepend.player,
            _mainDepend._arrowTarget, _mainDepend.Level, _mainDepend.moveCoor, _mainDepend.canMove, _mainDepend.boatTr,
            _mainDepend.goAway, _mainDepend.levelDataCounter)));
    }

    internal LevelPm Pm => _levelPm;
}
