/*
 * Plays the benchmark's player by script: Set supplies the level, the camera and a feed of
 * targets, Copy keeps the latest list, and Update moves, sets off the one-time blasts and shoots.
 * Set must run before the first Update, which uses the level and camera without checking them.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Enemies;
using Ostrel.External;
using Ostrel.Hazards;
using Ostrel.Levels;

namespace Game.Bench.Level;

/// <summary>The stand-in player of the stress level: runs a slow circle, hits the nearest target, carries the camera.</summary>
public sealed class StandInShooter : SceneComponent
{
    private readonly List<IShootable> _targets = new(4);
    private LevelPm _pm = null!;
    private Transform _camera = null!;
    private float _time;
    private float _reload = 2.2f; // holds fire until the scripted blasts
    private int _shots;
    private bool _scripted;

    public void Set(ReactiveEvent<List<IShootable>> nearest, LevelPm pm, Transform camera)
    {
        _pm = pm;
        _camera = camera;
        SceneObject.AddDisposable(nearest.SubscribeWithSkip(Copy));
    }

    private void Copy(List<IShootable> list)
    {
        // Copying means later changes to the published list cannot reach Update, and the same
        // storage is reused.
        _targets.Clear();
        _targets.AddRange(list);
    }

    protected override void Update()
    {
        float dt = Runtime.Time.DeltaTime;
        _time += dt;
        float a = _time * 0.5f;
        // Circle of radius 6 around (0, 0, 6), starting at the origin; one turn takes about 12.6
        // seconds.
        Transform.Position = new Vector3(MathF.Sin(a) * 6f, 0, 6f - MathF.Cos(a) * 6f);
        _camera.Position = Transform.Position + new Vector3(0, 25, -15);
        _camera.LookAt(Transform.Position + new Vector3(0, 0, 4));

        if (!_scripted && _time > 2f)
        {
            _scripted = true;
            // Loops over a snapshot, because a hit may change the list and that would break the
            // enumeration.
            foreach (var t in _pm.Enemies.Value.ToArray())
            {
                if (t is EnemyView { type: EnemyType.matreshka } doll) for (int i = 0; i < 3; i++) doll.GetDamage(true, Weapon.gun);
            }
            foreach (var t in _pm.Enemies.Value.ToArray())
            {
                if (t is BarrelView barrel)
                {
                    barrel.GetDamage(false, Weapon.gun);
                    break;
                }
            }
        }

        _reload -= dt;
        if (_reload > 0 || _targets.Count == 0) return;
        // At 60 frames per second 0.125 runs out on the eighth frame. It is set before the killed
        // check, so a dead first target uses up the turn.
        _reload = 0.125f;
        var target = _targets[0];
        if (target.killed) return;
        target.GetDamage(false, ++_shots % 5 == 0 ? Weapon.shotgun : Weapon.gun);
    }
}
