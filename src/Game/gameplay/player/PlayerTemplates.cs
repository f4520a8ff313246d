using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;

namespace Ostrel.Player;

/// <summary>
/// The player template and what it carries: the character mover, a resting navigation agent, the trigger
/// volume, the bright ring at its feet and the aim arrow; the weapon models with their muzzle flash on the
/// first child, and their tracer bullets.
/// </summary>
public static class PlayerTemplates
{
    /// <summary>The colour of the player's ring, the brightest thing on the ground.</summary>
    public static readonly Color RingColor = new(80, 230, 255);

    /// <summary>The player's ring: the largest and widest on the ground, over a light disc of its colour.</summary>
    public const float RingRadius = 1.2f;
    public const float RingWidth = 0.2f;
    public static readonly Color RingGlow = RingColor with { A = 70 };

    /// <summary>
    /// A rescued friend's ring: the player's colour, duller, smaller, thinner and dashed, so a crowd of
    /// friends never hides which one is the hero.
    /// </summary>
    public const float FriendRingRadius = 0.75f;
    public const float FriendRingWidth = 0.07f;
    public static readonly Color FriendRingColor = Color.Lerp(RingColor, new Color(110, 150, 170), 0.45f);

    /// <summary>How far ahead of the player the arrow's head lies.</summary>
    public const float ArrowReach = 3.7f;

    /// <summary>Radius of the hero's body: what keeps it off walls, props and the shore.</summary>
    public const float BodyRadius = 0.5f;

    /// <summary>Radius of the hero's trigger volume: what a blade's cut meets.</summary>
    public const float TouchRadius = 0.55f;

    public static Template Player() => new("Player", root =>
    {
        root.Tag = "Player";
        root.Layer = Layers.Player;
        var mover = root.AddComponent<CharacterMover>();
        mover.Radius = BodyRadius;
        mover.Height = 2.2f;
        mover.Center = new Vector3(0, 1.1f, 0);
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = 12.5f;
        agent.Radius = BodyRadius;
        agent.Enabled = false;
        var volume = root.AddComponent<CapsuleCollider>();
        volume.IsTrigger = true;
        volume.Radius = TouchRadius;
        volume.Height = 2.2f;
        volume.Center = new Vector3(0, 1.1f, 0);
        var view = root.AddComponent<PlayerView>();

        var ring = new SceneObject("Ring", root.Transform);
        Ring(ring.Transform, RingRadius, RingColor, 14, RingWidth);
        var glow = Parts.Add(ring, "Glow", MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(2 * RingRadius, 0.01f, 2 * RingRadius), RingGlow);
        glow.CastShadows = false;

        view.arrowView = Arrow(root.Transform);
        view.deadMarker = DeadMarker(root.Transform);
    });

    /// <summary>
    /// The fallen hero's beacon: a light column of the ring's colour rising out of the ring to a bobbing
    /// diamond above every head, inactive until the hero falls.
    /// </summary>
    private static SceneObject DeadMarker(Transform player)
    {
        var marker = new SceneObject("DeadMarker", player, active: false);
        var beam = Parts.Add(marker, "Beam", MeshShape.Cylinder, new Vector3(0, 2.4f, 0), new Vector3(0.45f, 4.4f, 0.45f), RingColor with { A = 90 });
        beam.CastShadows = false;
        var top = new SceneObject("Top", marker.Transform);
        top.Transform.LocalPosition = new Vector3(0, 4.9f, 0);
        var diamond = Parts.Add(top, "Diamond", MeshShape.Box, Vector3.Zero, new Vector3(0.75f, 0.75f, 0.75f), RingColor);
        diamond.CastShadows = false;
        diamond.Transform.LocalRotation = Rotations.Euler(45, 0, 45);
        top.AddComponent<Bobbing>();
        return marker;
    }

    /// <summary>
    /// A bright ring lying on the ground, made of short flat segments; a <paramref name="dash"/> below 1
    /// leaves gaps between them.
    /// </summary>
    public static void Ring(Transform parent, float radius, Color color, int segments = 10, float width = 0.12f, float dash = 1.05f)
    {
        float arc = 2 * MathF.PI * radius / segments;
        for (int i = 0; i < segments; i++)
        {
            float a = i * 360f / segments;
            var seg = Parts.Add(parent.SceneObject, "Segment", MeshShape.Box, Vector3.Zero, new Vector3(arc * dash, 0.04f, width), color);
            seg.CastShadows = false;
            var t = seg.Transform;
            t.LocalRotation = Rotations.Yaw(a);
            t.LocalPosition = Rotations.Rotate(Rotations.Yaw(a), new Vector3(0, 0.03f, radius));
        }
    }

    /// <summary>
    /// The aim arrow: a node laid flat (pitched 90 degrees), whose first child holds the graphic pointing
    /// along the node's +Y, that is along the heading once laid flat.
    /// </summary>
    private static ArrowView Arrow(Transform player)
    {
        var node = new SceneObject("Arrow", player);
        node.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        node.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        var graphic = new SceneObject("Graphic", node.Transform);
        var color = new Color(255, 235, 70);
        var shaft = Parts.Add(graphic, "Shaft", MeshShape.Box, new Vector3(0, ArrowReach - 0.75f, 0), new Vector3(0.42f, 1.1f, 0.03f), color);
        shaft.CastShadows = false;
        for (int side = -1; side <= 1; side += 2)
        {
            var head = Parts.Add(graphic, "Head", MeshShape.Box, new Vector3(side * 0.3f, ArrowReach - 0.05f, 0), new Vector3(0.34f, 0.95f, 0.03f), color);
            head.CastShadows = false;
            head.Transform.LocalRotation = Rotations.Euler(0, 0, side * 40f);
        }
        return node.AddComponent<ArrowView>();
    }

    /// <summary>A weapon model held along its +Z; the first child is the muzzle at its tip, with the flash.</summary>
    public static Template WeaponModel(Weapon weapon, Color color) => new("Weapon." + weapon, root =>
    {
        float length = weapon switch { Weapon.shotgun or Weapon.shotgun2 => 0.75f, Weapon.fire or Weapon.fire2 => 0.6f, _ => 0.42f };
        var muzzle = new SceneObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, length + 0.05f);
        var flash = ParticlePresets.MuzzleFlash();
        if (weapon is Weapon.fire or Weapon.fire2)
        {
            flash.StartColor = new Color(255, 170, 40);
            flash.StartColorAlt = new Color(255, 90, 20);
            flash.Speed = new FloatRange(4f, 9f);
            flash.Lifetime = new FloatRange(0.1f, 0.18f);
        }
        muzzle.AddComponent(new ParticleEffect(flash));

        // Lit, coloured parts: a wooden grip, a dark but not black fitting and a light rib along the top, so
        // the model reads in the hand and in the shop's picture alike.
        var dark = new Color(74, 82, 100);
        var wood = new Color(142, 92, 52);
        Parts.Add(root, "Barrel", MeshShape.Box, new Vector3(0, 0.02f, length / 2), new Vector3(0.09f, 0.09f, length), color);
        Parts.Add(root, "Rib", MeshShape.Box, new Vector3(0, 0.07f, length / 2), new Vector3(0.05f, 0.015f, length * 0.9f), Color.Lerp(color, Color.White, 0.5f));
        Parts.Add(root, "Grip", MeshShape.Box, new Vector3(0, -0.09f, 0.04f), new Vector3(0.07f, 0.16f, 0.09f), wood)
            .Transform.LocalRotation = Rotations.Euler(-12, 0, 0);
        switch (weapon)
        {
            case Weapon.shotgun:
            case Weapon.shotgun2:
                Parts.Add(root, "Pump", MeshShape.Box, new Vector3(0, -0.04f, length * 0.6f), new Vector3(0.11f, 0.07f, 0.2f), dark);
                Parts.Add(root, "Stock", MeshShape.Box, new Vector3(0, -0.02f, -0.15f), new Vector3(0.08f, 0.12f, 0.25f), wood);
                break;
            case Weapon.fire:
            case Weapon.fire2:
                Parts.Add(root, "Tank", MeshShape.Cylinder, new Vector3(0, 0.11f, 0.15f), new Vector3(0.13f, 0.2f, 0.13f), new Color(230, 60, 40))
                    .Transform.LocalRotation = Rotations.Euler(90, 0, 0);
                Parts.Add(root, "Nozzle", MeshShape.Cylinder, new Vector3(0, 0.02f, length), new Vector3(0.14f, 0.06f, 0.14f), dark)
                    .Transform.LocalRotation = Rotations.Euler(90, 0, 0);
                break;
        }
    });

    /// <summary>
    /// A bright tracer flying along its +Z. <paramref name="height"/> raises the drawn streak above the
    /// object's origin, for bullets that start at a character's feet.
    /// </summary>
    public static Template Bullet(string name, Color glow, float height = 0f, bool flame = false) => new(name, root =>
    {
        var streak = new SceneObject("Streak", root.Transform);
        streak.Transform.LocalPosition = new Vector3(0, height, 0);
        if (flame)
        {
            Parts.Add(streak, "Flame", MeshShape.Sphere, Vector3.Zero, new Vector3(0.45f), glow).CastShadows = false;
            Parts.Add(streak, "Core", MeshShape.Sphere, new Vector3(0, 0, 0.05f), new Vector3(0.25f), new Color(255, 245, 180)).CastShadows = false;
            return;
        }
        var core = Parts.Add(streak, "Core", MeshShape.Capsule, Vector3.Zero, new Vector3(0.12f, 0.55f, 0.12f), new Color(255, 252, 225));
        core.CastShadows = false;
        core.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        var tail = Parts.Add(streak, "Glow", MeshShape.Capsule, new Vector3(0, 0, -0.45f), new Vector3(0.2f, 0.75f, 0.2f), glow);
        tail.CastShadows = false;
        tail.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
    });

    /// <summary>Brightens a catalogue colour towards white for a glowing tracer.</summary>
    public static Color Glow(Color c) => Color.Lerp(c, new Color(255, 215, 60), 0.7f);
}
