/*
 * Builds one enemy by joining two halves through cells and triggers that it creates itself.
 * EnemyPm writes the sampled player distance and fires the ready trigger; the view is handed the
 * same objects, so neither half refers to the other. The entity owns both: the PM through
 * AddUnsafe, the view's scene object through OnDispose.
 */
using System.Numerics;
using Engine;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.Enemies;

/// <summary>One enemy: its distance sampling and readiness (<see cref="EnemyPm"/>) and its view on the instantiated template.</summary>
public class EnemyEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        LevelContainer.Enemy? enemy,
        ReactiveCell<Transform?> player,
        Template view,
        ReactiveCell<List<IShootable>> Enemies,
        ReactiveEvent<float> hurtPlayer,
        IReactiveCell<GameState> gameState,
        ReactiveEvent<Invite> singleEnemy,
        Vector3 place,
        Quaternion rot,
        ReactiveCell<LevelDataCounter> levelDataCounter);

    private readonly MainDepend _mainDepend;
    private readonly EnemyView? _view;
    private readonly EnemyPm _pm;
    private readonly ReactiveCell<Transform?> enemyTr;
    private readonly ReactiveCell<float> playerDistance;
    private readonly ReactiveTrigger getReady;
    /// <summary>
    /// Carries how many enemies a death takes off the count: with enemiesLeft at 10, a value of 3
    /// leaves 7. EnemyPm then disposes itself, but not this entity.
    /// </summary>
    private readonly ReactiveEvent<int> die;

    public EnemyEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        enemyTr = new ReactiveCell<Transform?>(null);
        getReady = new ReactiveTrigger();
        die = new ReactiveEvent<int>();
        // Infinite until EnemyPm's first sample, so a "closer than" test cannot pass before a real
        // measurement.
        playerDistance = new ReactiveCell<float>(float.PositiveInfinity);

        _pm = AddUnsafe(new EnemyPm(new EnemyPm.MainDepend(
            _mainDepend.player, _mainDepend.gameState, enemyTr, playerDistance, getReady, die, _mainDepend.levelDataCounter)));

        Vector3 position;
        Quaternion rotation;
        // A level entry wins: its position is used with a fixed half turn, and place and rot are
        // ignored.
        if (_mainDepend.enemy != null)
        {
            position = _mainDepend.enemy.position;
            rotation = Rotations.Euler(0, 180, 0);
        }
        else
        {
            position = _mainDepend.place;
            rotation = _mainDepend.rot;
        }
        var instance = _mainDepend.view.Instantiate(position, rotation);
        _view = instance.GetComponent<EnemyView>();
        if (_view == null)
        {
            FrameworkLog.Info("enemy template without a view: " + _mainDepend.view.Name);
            SceneObject.Destroy(instance);
            return;
        }
        // Adds to the shared list in place; the cell itself is not assigned.
        _mainDepend.Enemies.Value.Add(_view);
        _view.SetMain(new EnemyView.MainDepend(
            _mainDepend.content, _mainDepend.player, _mainDepend.hurtPlayer, _mainDepend.gameState, _mainDepend.Enemies,
            playerDistance, enemyTr, getReady, _mainDepend.singleEnemy, die));
    }

    internal EnemyView? View => _view;

    protected override void OnDispose()
    {
        base.OnDispose();
        // The scene object may already be gone by now, hence the Exists check.
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
