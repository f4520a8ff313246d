using System.Numerics;
using Engine.Core;
using Engine.Scene;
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
    private IDisposable? _loop;
    private double _due;

    public EnemyPm(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        AddUnsafe(_mainDepend.enemyTr.Subscribe(_ =>
        {
            activated = true;
            StartLoop();
        }));
        AddUnsafe(_mainDepend.gameState.Subscribe(state =>
        {
            if (state == GameState.PLAY) _mainDepend.getReady.Notify();
        }));
        AddUnsafe(_mainDepend.die.Subscribe(OnDie));
    }

    /// <summary>
    /// The distance loop: measure now, then again every 500 ms while activated; it ends by itself when a
    /// transform is missing. It runs on the frame stream with a due time, so waiting costs no allocation.
    /// </summary>
    private void StartLoop()
    {
        _loop?.Dispose();
        _loop = null;
        if (!Sample()) return;
        _due = EngineRuntime.Current.Time.Time + SamplePeriodMs / 1000.0;
        _loop = AddUnsafe(R3.ObservableSubscribeExtensions.Subscribe(EngineRuntime.Current.EveryFrame, this, static (_, pm) => pm.Tick()));
    }

    private void Tick()
    {
        if (!activated)
        {
            StopLoop();
            return;
        }
        double now = EngineRuntime.Current.Time.Time;
        if (now < _due) return;
        _due += SamplePeriodMs / 1000.0;
        if (_due <= now) _due = now + SamplePeriodMs / 1000.0;
        if (!Sample()) StopLoop();
    }

    private bool Sample()
    {
        var me = _mainDepend.enemyTr.Value;
        var player = _mainDepend.player.Value;
        if (me == null || player == null || !me.SceneObject.Exists || !player.SceneObject.Exists) return false;
        _mainDepend.playerDistance.Value = Vector3.Distance(me.Position, player.Position);
        return true;
    }

    private void StopLoop()
    {
        _loop?.Dispose();
        _loop = null;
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
