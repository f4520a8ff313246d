using Engine.Core;
using Engine.Scene;

namespace Ostrel.Player;

/// <summary>
/// The shots of one shooter in the air. A shot fired during a frame starts moving in the next one: every
/// frame each flight moves the shooter's one bullet along its forward by the bullet speed and counts the
/// frame's time; once a flight's time is up the bullet is put away and that flight's target takes its hit.
/// Several flights can share the one bullet, each moving it. Nothing is allocated per shot or per frame.
/// </summary>
public sealed class BulletFlights : IDisposable
{
    private readonly List<Flight> _flights = new(4);
    private readonly Func<Transform?> _bullet;
    private readonly Func<float> _speed;
    private readonly Action<IShootable> _land;
    private readonly IDisposable _frames;

    /// <param name="bullet">The bullet object to move, read afresh every frame.</param>
    /// <param name="speed">The bullet speed in units per second, read afresh every frame.</param>
    /// <param name="land">Lands the hit on the target when a flight is over.</param>
    public BulletFlights(Func<Transform?> bullet, Func<float> speed, Action<IShootable> land)
    {
        _bullet = bullet;
        _speed = speed;
        _land = land;
        _frames = R3.ObservableSubscribeExtensions.Subscribe(EngineRuntime.Current.EveryFrame, this, static (_, f) => f.Frame());
    }

    /// <summary>Shots still in the air.</summary>
    public int Count => _flights.Count;

    /// <summary>Starts a flight of <paramref name="seconds"/> towards <paramref name="target"/>.</summary>
    public void Launch(IShootable target, float seconds) =>
        _flights.Add(new Flight(target, seconds, 0f, EngineRuntime.Current.Time.FrameCount));

    public void Dispose()
    {
        _frames.Dispose();
        _flights.Clear();
    }

    private void Frame()
    {
        if (_flights.Count == 0) return;
        var time = EngineRuntime.Current.Time;
        float dt = time.DeltaTime;
        long frame = time.FrameCount;
        int n = _flights.Count;
        for (int i = 0; i < n && i < _flights.Count; i++)
        {
            var f = _flights[i];
            if (f.Frame == frame) continue;
            try
            {
                var bullet = _bullet();
                if (bullet != null && bullet.SceneObject.Exists) bullet.Translate(bullet.Forward * (_speed() * dt), worldSpace: true);
            }
            catch (Exception)
            {
                // A bullet that cannot be moved this frame still lands its hit.
            }
            f.Elapsed += dt;
            _flights[i] = f;
        }
        // Land the flights whose time is up, in the order they were fired; the others stay in order.
        int keep = 0;
        for (int i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            if (f.Frame == frame || f.Elapsed < f.Seconds)
            {
                _flights[keep++] = f;
                continue;
            }
            var bullet = _bullet();
            if (bullet != null && bullet.SceneObject.Exists) bullet.SceneObject.SetActive(false);
            _land(f.Target);
        }
        _flights.RemoveRange(keep, _flights.Count - keep);
    }

    private record struct Flight(IShootable Target, float Seconds, float Elapsed, long Frame);
}
