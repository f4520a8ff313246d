/*
 * Wraps a TestHost and forwards to its host, runtime and physics world, so that a test steps and
 * queries the engine through one object. The placing helpers are static and take no host: each
 * creates a SceneObject, positions it, adds one collider, shapes it and returns it. Tests
 * therefore create the host first, then place colliders, and dispose the host at the end, which
 * disposes the engine with it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// A headless engine over a throw-away data folder whose frames last exactly one physics step, with helpers
/// that place colliders.
/// </summary>
public sealed class PhysicsHost : IDisposable
{
    private readonly TestHost _engine = new(frameSeconds: GameTime.FixedDeltaTime);

    public HeadlessHost Host => _engine.Host;

    public EngineRuntime Runtime => Host.Runtime;

    public PhysicsWorld World => Runtime.Physics;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Step(int steps = 1) => Host.Step(steps);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public static BoxCollider Box(Vector3 position, Vector3 size, float yaw = 0f, bool trigger = false, string name = "box", Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        // Position is set after parenting and is not the local one, so callers give world
        // coordinates even for a child object.
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.Yaw(yaw);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, bool trigger = false, string name = "sphere", Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, bool trigger = false, string name = "capsule", Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        // Height includes both round caps: radius 1 and height 6 put the cap centres 2 from the
        // middle and the tips 3 from it.
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A floor whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0f, float size = 100f, Vector3? at = null) =>
        Box(new Vector3(at?.X ?? 0f, top - 0.5f, at?.Z ?? 0f), new Vector3(size, 1f, size), name: "ground");

    public void Dispose() => _engine.Dispose();
}
