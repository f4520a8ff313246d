using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.Enemies;

/// <summary>
/// Samples the distance to the player twice a second, readies the enemy on every entry into PLAY, and counts its death.
/// Every sample is told, changed or not: a chasing enemy takes each one as the moment to look where the player
/// is now, so one standing near a player who stands still still comes.
/// </summary>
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
        ReactiveEvent<int> die,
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
        AddUnsafe(_mainDepend.die.SubscribeWithSkip(OnDie));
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
        _mainDepend.playerDistance.SetValueAndForceNotify(Vector3.Distance(me.Position, player.Position));
        return true;
    }

    private void StopLoop()
    {
        _loop?.Dispose();
        _loop = null;
    }

    /// <summary>The death of this enemy, and of <paramref name="gone"/> − 1 it would have brought (a cleared doll's halves), off the count.</summary>
    private void OnDie(int gone)
    {
        var counter = _mainDepend.levelDataCounter;
        var old = counter.Value;
        counter.Value = new LevelDataCounter { enemiesLeft = old.enemiesLeft - gone, levelBonus = old.levelBonus };
        activated = false;
        Dispose();
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        activated = false;
    }
}
