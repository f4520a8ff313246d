using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;

namespace Ostrel.Player;

/// <summary>
/// The chunky low-poly characters: a humanoid rig whose right hand sits at <see cref="PlayerPm.Handpath"/>,
/// an animator with "hor", "ver" and "go", and for the player's skins rigid bodies and colliders on the bones
/// for the ragdoll. Big head, stout build, one distinctive part per skin.
/// </summary>
public static class CharacterBodies
{
    /// <summary>The whole figure is drawn larger than life so it reads from the high camera.</summary>
    public const float Scale = 1.45f;

    /// <summary>The bone names that put the weapon socket at the hand path.</summary>
    public static readonly HumanoidNames Names = HumanoidNames.Default
        .With(HumanoidBone.Root, "RootMain")
        .With(HumanoidBone.Hips, "Root_M")
        .With(HumanoidBone.Spine, "Spine1_M")
        .With(HumanoidBone.Chest, "Chest_M")
        .With(HumanoidBone.ShoulderR, "Scapula_R")
        .With(HumanoidBone.ArmR, "Shoulder_R")
        .With(HumanoidBone.ElbowR, "Elbow_R")
        .With(HumanoidBone.HandR, "Wrist_R")
        .With(HumanoidBone.Weapon, "WeaponPlace");

    private static readonly HumanoidBone[] ColliderBones =
        [HumanoidBone.Hips, HumanoidBone.Chest, HumanoidBone.Head, HumanoidBone.HandL, HumanoidBone.HandR, HumanoidBone.KneeL, HumanoidBone.KneeR];

    /// <summary>A fresh runner controller with these bone names (each animator gets its own).</summary>
    public static AnimatorController Controller() => HumanoidClips.CreateRunnerController(Names);

    /// <summary>The body of a skin, as the player wears it.</summary>
    public static Template Skin(Skin skin, BodyColors colors) => new("Skin." + skin, root =>
    {
        var rig = Build(root, LookOf(skin, colors));
        Dress(rig, skin, colors);
        AddRagdoll(root, rig);
    });

    /// <summary>A plain body in the given colours (a friend's look), without a ragdoll.</summary>
    public static Template Body(string name, BodyColors colors) => new(name, root => Build(root, LookOf(global::Skin.simple, colors)));

    /// <summary>Builds the rig, the animator and the chunky proportions under <paramref name="root"/>.</summary>
    public static HumanoidRig Build(SceneObject root, HumanoidLook look)
    {
        root.Transform.LocalScale = new Vector3(Scale);
        var rig = HumanoidBody.Build(root.Transform, look, Controller(), Names);
        rig[HumanoidBone.Head].LocalScale = new Vector3(1.45f);
        return rig;
    }

    /// <summary>Rigid bodies on every bone but the socket, colliders on the main ones (off while standing), and the ragdoll that joins them.</summary>
    private static void AddRagdoll(SceneObject root, HumanoidRig rig)
    {
        foreach (var bone in Enum.GetValues<HumanoidBone>())
        {
            if (bone == HumanoidBone.Weapon) continue;
            rig[bone].SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        foreach (var bone in ColliderBones)
        {
            var c = rig[bone].SceneObject.AddComponent<SphereCollider>();
            c.Radius = bone == HumanoidBone.Head ? 0.16f : 0.1f;
            c.Center = bone == HumanoidBone.Head ? new Vector3(0, 0.16f, 0) : Vector3.Zero;
            c.Enabled = false;
        }
        root.AddComponent<Ragdoll>();
    }

    private static HumanoidLook LookOf(Skin skin, BodyColors c) => skin switch
    {
        global::Skin.banana or global::Skin.pickle or global::Skin.sausage =>
            new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = Darker(c.legs), Hair = null, Bulk = 1.35f },
        global::Skin.deadpool or global::Skin.spaceMarine =>
            new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = new Color(40, 40, 46), Hair = null, Bulk = 1.3f },
        global::Skin.harley => new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = new Color(30, 30, 36), Hair = null, Bulk = 1.25f },
        global::Skin.bond => new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = new Color(20, 20, 24), Hair = new Color(60, 40, 25), Bulk = 1.25f },
        global::Skin.lee => new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = new Color(240, 240, 230), Hair = new Color(25, 22, 20), Bulk = 1.25f },
        global::Skin.rambo => new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = new Color(50, 40, 30), Hair = new Color(40, 28, 20), Bulk = 1.35f },
        _ => new HumanoidLook { Skin = c.head, Shirt = c.body, Pants = c.legs, Shoes = new Color(60, 45, 35), Hair = new Color(110, 70, 40), Bulk = 1.3f },
    };

    /// <summary>The one part that tells a skin from the others.</summary>
    private static void Dress(HumanoidRig rig, Skin skin, BodyColors c)
    {
        var head = rig[HumanoidBone.Head];
        var chest = rig[HumanoidBone.Chest];
        switch (skin)
        {
            case global::Skin.simple:
                // A cap with its peak forward.
                Part(head, "Cap", MeshShape.Cylinder, new Vector3(0, 0.32f, 0), new Vector3(0.29f, 0.08f, 0.29f), c.accent);
                Part(head, "Peak", MeshShape.Box, new Vector3(0, 0.29f, 0.16f), new Vector3(0.22f, 0.025f, 0.12f), c.accent);
                break;
            case global::Skin.banana:
                // A peeled-fruit hood: a tall yellow shell over the head with a brown tip and open flaps.
                Part(head, "Hood", MeshShape.Capsule, new Vector3(0, 0.25f, -0.02f), new Vector3(0.34f, 0.3f, 0.32f), c.body);
                Part(head, "Face", MeshShape.Box, new Vector3(0, 0.16f, 0.14f), new Vector3(0.2f, 0.2f, 0.04f), new Color(246, 204, 160));
                Part(head, "Tip", MeshShape.Cylinder, new Vector3(0, 0.58f, -0.02f), new Vector3(0.08f, 0.1f, 0.08f), c.accent);
                Part(chest, "FlapL", MeshShape.Box, new Vector3(-0.25f, -0.15f, 0), new Vector3(0.08f, 0.45f, 0.2f), c.legs);
                Part(chest, "FlapR", MeshShape.Box, new Vector3(0.25f, -0.15f, 0), new Vector3(0.08f, 0.45f, 0.2f), c.legs);
                break;
            case global::Skin.bond:
                // A dark suit: white shirt front and a bow tie.
                Part(chest, "Shirt", MeshShape.Box, new Vector3(0, 0.05f, 0.125f), new Vector3(0.14f, 0.36f, 0.02f), c.accent);
                Part(chest, "Bow", MeshShape.Box, new Vector3(0, 0.2f, 0.14f), new Vector3(0.14f, 0.05f, 0.03f), new Color(30, 30, 34));
                break;
            case global::Skin.lee:
                // A track suit with a dark side stripe and a headband.
                Part(chest, "StripeL", MeshShape.Box, new Vector3(-0.26f, 0, 0), new Vector3(0.03f, 0.5f, 0.26f), c.accent);
                Part(chest, "StripeR", MeshShape.Box, new Vector3(0.26f, 0, 0), new Vector3(0.03f, 0.5f, 0.26f), c.accent);
                Part(head, "Band", MeshShape.Cylinder, new Vector3(0, 0.24f, 0), new Vector3(0.285f, 0.04f, 0.285f), c.accent);
                break;
            case global::Skin.deadpool:
                // A full hood with a dark visor band across the eyes.
                Part(head, "Hood", MeshShape.Box, new Vector3(0, 0.17f, 0), new Vector3(0.28f, 0.3f, 0.28f), c.body);
                Part(head, "Visor", MeshShape.Box, new Vector3(0, 0.2f, 0.135f), new Vector3(0.27f, 0.07f, 0.03f), c.accent);
                Part(chest, "Belt", MeshShape.Box, new Vector3(0, -0.24f, 0), new Vector3(0.54f, 0.06f, 0.33f), c.accent);
                break;
            case global::Skin.harley:
                // Two bunches of hair in two colours.
                Part(head, "Hair", MeshShape.Box, new Vector3(0, 0.3f, -0.01f), new Vector3(0.29f, 0.07f, 0.29f), new Color(250, 235, 200));
                Part(head, "BunchL", MeshShape.Sphere, new Vector3(-0.2f, 0.26f, -0.04f), new Vector3(0.13f), c.body);
                Part(head, "BunchR", MeshShape.Sphere, new Vector3(0.2f, 0.26f, -0.04f), new Vector3(0.13f), c.legs);
                break;
            case global::Skin.pickle:
                // A bumpy green costume from head to hips.
                Part(head, "Shell", MeshShape.Capsule, new Vector3(0, 0.18f, -0.03f), new Vector3(0.33f, 0.24f, 0.3f), c.body);
                Part(head, "Face", MeshShape.Box, new Vector3(0, 0.16f, 0.12f), new Vector3(0.2f, 0.16f, 0.04f), c.accent);
                Part(chest, "BumpA", MeshShape.Sphere, new Vector3(-0.12f, 0.1f, 0.15f), new Vector3(0.08f), c.legs);
                Part(chest, "BumpB", MeshShape.Sphere, new Vector3(0.1f, -0.08f, 0.15f), new Vector3(0.08f), c.legs);
                break;
            case global::Skin.red:
                // A pointed hood and a short cape.
                Part(head, "Hood", MeshShape.Box, new Vector3(0, 0.22f, -0.03f), new Vector3(0.31f, 0.34f, 0.3f), c.accent);
                Part(head, "Face", MeshShape.Box, new Vector3(0, 0.16f, 0.12f), new Vector3(0.22f, 0.2f, 0.04f), c.head);
                Part(chest, "Cape", MeshShape.Box, new Vector3(0, -0.05f, -0.15f), new Vector3(0.5f, 0.55f, 0.04f), c.legs);
                break;
            case global::Skin.sausage:
                // A long sausage costume with a mustard line.
                Part(head, "Casing", MeshShape.Capsule, new Vector3(0, 0.2f, -0.02f), new Vector3(0.34f, 0.32f, 0.32f), c.body);
                Part(head, "Face", MeshShape.Box, new Vector3(0, 0.15f, 0.13f), new Vector3(0.2f, 0.17f, 0.04f), new Color(246, 204, 160));
                Part(chest, "Mustard", MeshShape.Box, new Vector3(0, 0.05f, 0.13f), new Vector3(0.07f, 0.5f, 0.03f), c.accent);
                break;
            case global::Skin.spaceMarine:
                // A round helmet with a gold visor and big shoulder plates.
                Part(head, "Helmet", MeshShape.Sphere, new Vector3(0, 0.17f, 0), new Vector3(0.38f), c.body);
                Part(head, "Visor", MeshShape.Box, new Vector3(0, 0.18f, 0.16f), new Vector3(0.24f, 0.1f, 0.06f), c.accent);
                Part(chest, "PlateL", MeshShape.Box, new Vector3(-0.3f, 0.2f, 0), new Vector3(0.22f, 0.12f, 0.3f), c.legs);
                Part(chest, "PlateR", MeshShape.Box, new Vector3(0.3f, 0.2f, 0), new Vector3(0.22f, 0.12f, 0.3f), c.legs);
                break;
            case global::Skin.rambo:
                // A red headband with loose ends and a bandolier.
                Part(head, "Band", MeshShape.Cylinder, new Vector3(0, 0.25f, 0), new Vector3(0.285f, 0.045f, 0.285f), c.accent);
                Part(head, "Tail", MeshShape.Box, new Vector3(0.05f, 0.22f, -0.17f), new Vector3(0.04f, 0.14f, 0.04f), c.accent);
                Part(chest, "Bandolier", MeshShape.Box, new Vector3(0, 0, 0.125f), new Vector3(0.06f, 0.62f, 0.03f), new Color(110, 80, 40)).Transform.LocalRotation = Rotations.Euler(0, 0, 40);
                break;
        }
    }

    private static MeshRenderer Part(Transform bone, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color) =>
        Parts.Add(bone.SceneObject, name, shape, at, scale, color);

    private static Color Darker(Color c) => new((byte)(c.R * 0.8f), (byte)(c.G * 0.8f), (byte)(c.B * 0.8f), c.A);
}
