using System.Numerics;
using Engine;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.Enemies;

/// <summary>Samples the distance to the player twice a second, readies the enemy on every entry into PLAY, and counts its death.</summary>
public class EnemyPm : BaseDisposable
{
    /// <summary>How often the distance to the player is measured, in milliseconds.</summary>
    public const int SamplePeriodMs = 500;

    public record struct MainDepend(
        ReactiveCell<Transform?> player,
        IReactiveCell<GameState> gameState,
        ReactiveCell<Transform?> enemyTr,
        ReactiveCell<float> playerDistance,
        ReactiveTrigger getReady,
        ReactiveTrigger die,
        ReactiveCell<LevelDataCounter> levelDataCounter);

    private readonly MainDepend _mainDepend;
    private bool activated;
    private int _loop;

    public EnemyPm(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        AddUnsafe(_mainDepend.enemyTr.Subscribe(_ =>
        {
            activated = true;
            DistanceLoop();
        }));
        AddUnsafe(_mainDepend.gameState.Subscribe(state =>
        {
            if (state == GameState.PLAY) _mainDepend.getReady.Notify();
        }));
        AddUnsafe(_mainDepend.die.Subscribe(OnDie));
    }

    private async void DistanceLoop()
    {
        // A newer loop (a new transform) replaces this one.
        int loop = ++_loop;
        while (activated && !IsDisposed && loop == _loop)
        {
            var me = _mainDepend.enemyTr.Value;
            var player = _mainDepend.player.Value;
            if (me == null || player == null || !me.SceneObject.Exists || !player.SceneObject.Exists) return;
            _mainDepend.playerDistance.Value = Vector3.Distance(me.Position, player.Position);
            await Wait.Milliseconds(SamplePeriodMs);
        }
    }

    private void OnDie()
    {
        var counter = _mainDepend.levelDataCounter;
        var old = counter.Value;
        counter.Value = new LevelDataCounter { enemiesLeft = old.enemiesLeft - 1, levelBonus = old.levelBonus };
        activated = false;
        Dispose();
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        activated = false;
    }
}
