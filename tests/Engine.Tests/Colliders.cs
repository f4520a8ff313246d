using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests;

/// <summary>
/// The one collider builder of the physics and navigation tests: each call makes a scene object of its own
/// (its layer set before the collider joins the world), placed and, for a box, turned by a yaw in degrees.
/// </summary>
public static class Colliders
{
    public static BoxCollider Box(Vector3 position, Vector3 size, float yaw = 0f, bool trigger = false, string name = "box", Transform? parent = null, int layer = 0)
    {
        var o = Place(name, position, parent, layer);
        o.Transform.Rotation = Rotations.Yaw(yaw);
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Vector3 position, float radius, bool trigger = false, string name = "sphere", Transform? parent = null, int layer = 0)
    {
        var c = Place(name, position, parent, layer).AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(Vector3 position, float radius, float height, bool trigger = false, string name = "capsule", Transform? parent = null, int layer = 0)
    {
        var c = Place(name, position, parent, layer).AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A square floor whose top face is at <paramref name="top"/>, centred under <paramref name="at"/> (the origin by default).</summary>
    public static BoxCollider Ground(float top = 0f, float size = 100f, Vector3? at = null, int layer = 0) =>
        Box(new Vector3(at?.X ?? 0f, top - 0.5f, at?.Z ?? 0f), new Vector3(size, 1f, size), name: "ground", layer: layer);

    private static SceneObject Place(string name, Vector3 position, Transform? parent, int layer)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        return o;
    }
}
