using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Game.Tests.Gameplay;

/// <summary>
/// A stand-in target: a scene object with a ball collider that records every hit it takes and every
/// revive clear-out that reaches it. Priority 0 is an enemy, 1 a barrel.
/// </summary>
internal sealed class Dummy : SceneComponent, IShootable, IReviveDeath
{
    public readonly List<(double Time, bool Explo, Weapon Weapon)> Hits = new();

    public int Priority { get; set; }

    public int RevivedDeaths { get; private set; }

    public bool killed { get; set; }

    public static Dummy At(Vector3 position, int priority = 0, float radius = 0.5f, string tag = "Enemy")
    {
        var obj = new SceneObject("Dummy") { Tag = tag };
        obj.Transform.Position = position;
        var ball = obj.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.Center = new Vector3(0, 1, 0);
        var d = obj.AddComponent<Dummy>();
        d.Priority = priority;
        return d;
    }

    public void GetDamage(bool explo, Weapon weapon) => Hits.Add((Runtime.Time.Time, explo, weapon));

    public Transform? GetTransform() => SceneObject.Exists ? Transform : null;

    public int GetPriority() => Priority;

    public SceneObject? GetObject() => SceneObject.Exists ? SceneObject : null;

    public void ReviveDeath() => RevivedDeaths++;
}
