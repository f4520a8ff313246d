using System.Numerics;
using Engine;
using Engine.Physics;

namespace Ostrel.Content;

/// <summary>
/// Simple stand-in templates built from lit primitives: right sizes, right names, distinct colours.
/// Each feature replaces its own with the real template (view components, colliders, effects) as it lands.
/// Characters stand with their root at their feet and face +Z.
/// </summary>
public static class PlaceholderTemplates
{
    /// <summary>Where a character body holds its weapon, from the body's root.</summary>
    public const string HandPath = "RootMain/Root_M/Spine1_M/Chest_M/Scapula_R/Shoulder_R/Elbow_R/Wrist_R/WeaponPlace";

    public static Template Player() => new("Player", root =>
    {
        root.Tag = "Player";
        root.Layer = Layers.Player;
        Part(root, "Body", MeshShape.Capsule, new Vector3(0, 1f, 0), new Vector3(0.9f, 0.5f, 0.9f), new Color(70, 130, 230));
    });

    public static Template Camera() => new("Camera", root =>
    {
        root.AddComponent<Engine.Camera>();
    });

    /// <summary>A character body in the given colours, with the bone chain that holds a weapon.</summary>
    public static Template Body(string name, BodyColors colors, float scale = 1f, bool hat = true) => new(name, root =>
    {
        root.Transform.LocalScale = new Vector3(scale);
        Part(root, "Legs", MeshShape.Box, new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.45f), colors.legs);
        Part(root, "Torso", MeshShape.Capsule, new Vector3(0, 1.05f, 0), new Vector3(0.85f, 0.45f, 0.6f), colors.body);
        Part(root, "Head", MeshShape.Sphere, new Vector3(0, 1.75f, 0), new Vector3(0.6f), colors.head);
        if (hat) Part(root, "Hat", MeshShape.Box, new Vector3(0, 2.05f, 0), new Vector3(0.64f, 0.16f, 0.64f), colors.accent);
        var bone = root.Transform;
        foreach (var segment in HandPath.Split('/'))
        {
            bone = new SceneObject(segment, bone).Transform;
        }
        // Only the end of the chain is placed: the right hand, a little forward.
        bone.Position = root.Transform.TransformPoint(new Vector3(0.5f, 1.1f, 0.35f));
    });

    public static Template Friend(string name, BodyColors colors) => new(name, root =>
    {
        var body = Body(name + ".Body", colors).Instantiate(root.Transform);
        body.Name = "Body";
        var ring = Part(root, "Ring", MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(2.2f, 0.04f, 2.2f), new Color(255, 255, 255, 160));
        ring.CastShadows = false;
    });

    /// <summary>The finish zone: a flat pad with a solid box around it (it opens when every friend is found).</summary>
    public static Template Finish() => new("Finish", root =>
    {
        Part(root, "Pad", MeshShape.Box, new Vector3(0, 0.03f, 0), new Vector3(4f, 0.06f, 4f), new Color(90, 220, 120));
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1f, 0);
        box.Size = new Vector3(4f, 2f, 4f);
    });

    /// <summary>The boat with a seat object per seat ("Seats/Seat0" is the player's) and an inactive effect.</summary>
    public static Template Boat(BoatData data) => new("Boat", root =>
    {
        var h = data.hull;
        Part(root, "Hull", MeshShape.Box, new Vector3(0, h.Y / 2 - 0.4f, 0), h, data.hullColor);
        Part(root, "Bow", MeshShape.Box, new Vector3(0, h.Y / 2 - 0.4f, h.Z / 2), new Vector3(h.X * 0.7f, h.Y, h.X * 0.7f), data.hullColor)
            .Transform.LocalRotation = Rotations.Yaw(45);
        Part(root, "Trim", MeshShape.Box, new Vector3(0, h.Y - 0.4f, 0), new Vector3(h.X + 0.1f, 0.12f, h.Z + 0.1f), data.trimColor);
        var seats = new SceneObject("Seats", root.Transform);
        for (int i = 0; i < data.seats.Length; i++)
        {
            new SceneObject("Seat" + i, seats.Transform).Transform.LocalPosition = data.seats[i];
        }
        var fx = new SceneObject("Fx", root.Transform, active: false);
        Part(fx, "Splash", MeshShape.Sphere, new Vector3(0, 0, -h.Z / 2 - 0.5f), new Vector3(2f, 0.5f, 1f), Color.White);
    });

    public static Template Bullet(string name, Color color) => new(name, root =>
    {
        Part(root, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.3f), color);
    });

    public static Template WeaponModel(string name, Color color, float length) => new(name, root =>
    {
        var barrel = Part(root, "Barrel", MeshShape.Box, new Vector3(0, 0, length / 2), new Vector3(0.15f, 0.18f, length), color);
        // The first child carries the muzzle flash.
        new SceneObject("Muzzle", barrel.Transform).Transform.LocalPosition = new Vector3(0, 0, 0.5f);
    });

    /// <summary>An empty interface root until the screen exists.</summary>
    public static Template Screen(string name) => new(name, _ => { });

    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color) =>
        Parts.Add(parent, name, shape, at, scale, color);
}

/// <summary>Slides a moving blade back and forth along its parent's X axis.</summary>
public sealed class BladeSlide : SceneComponent
{
    private float _travel;
    private float _period = 1f;
    private float _time;

    public BladeSlide Configure(float travel, float period)
    {
        _travel = travel;
        _period = MathF.Max(period, 0.1f);
        return this;
    }

    protected override void Update()
    {
        _time += Runtime.Time.DeltaTime;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(_travel * MathF.Sin(_time * 2 * MathF.PI / _period), p.Y, p.Z);
    }
}
