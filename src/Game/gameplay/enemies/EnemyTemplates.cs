using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Animation;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel.Enemies;

/// <summary>
/// The six enemy templates, told apart by shape first and colour second: the plain chaser red, the big one
/// larger and darker, the thrower purple with a bomb in hand, the small thrower orange and quick, the nesting
/// doll round and painted, its halves smaller copies. The first child of each is the visible body.
/// </summary>
public static class EnemyTemplates
{
    private static readonly Color Skin = new(240, 196, 150);

    /// <summary>The templates in the catalogue's order: simple, big, thrower, smallThrowable, matreshka, matreshkaHalf.</summary>
    public static Template[] All() =>
    [
        Simple(),
        Big(),
        Thrower(),
        SmallThrowable(),
        Doll("Enemy.matreshka", EnemyType.matreshka, 1.3f, new Color(215, 40, 55), new Color(255, 205, 60)),
        Doll("Enemy.matreshkaHalf", EnemyType.matreshkaHalf, 0.65f, new Color(240, 120, 150), new Color(255, 230, 120)),
    ];

    public static Template Simple() => new("Enemy.simple", root =>
    {
        var view = Character(root, EnemyType.simple, 1.3f, new HumanoidLook
        {
            Skin = Skin,
            Shirt = new Color(215, 45, 45),
            Pants = new Color(90, 30, 30),
            Bulk = 1.3f,
            Hair = new Color(60, 30, 20),
        }, HumanoidAttack.Smash, animatorOnRoot: false, out _);
        view.AddGait();
    });

    public static Template Big() => new("Enemy.big", root =>
    {
        // Authored larger: damage shrinks it towards the ordinary size, never below.
        root.Transform.LocalScale = new Vector3(1.45f);
        Character(root, EnemyType.big, 1.3f, new HumanoidLook
        {
            Skin = new Color(200, 150, 120),
            Shirt = new Color(120, 25, 35),
            Pants = new Color(45, 30, 35),
            Hair = null,
            Hat = new Color(40, 35, 40),
            Bulk = 1.6f,
        }, HumanoidAttack.Smash, animatorOnRoot: false, out _);
    });

    public static Template Thrower() => new("Enemy.thrower", root =>
    {
        var view = Character(root, EnemyType.thrower, 1.3f, new HumanoidLook
        {
            Skin = Skin,
            Shirt = new Color(140, 60, 190),
            Pants = new Color(60, 40, 90),
            Bulk = 1.3f,
            Hair = null,
            Hat = new Color(250, 150, 30),
        }, HumanoidAttack.Throw, animatorOnRoot: true, out var rig);
        var hand = new SceneObject("Hand", rig[HumanoidBone.HandR]);
        hand.Transform.LocalPosition = new Vector3(0, -0.12f, 0);
        view.hand = hand;
        // The bomb it holds between throws: part of the body, so it goes with it.
        var held = Part(hand, "HeldBomb", MeshShape.Sphere, Vector3.Zero, new Vector3(0.28f), new Color(45, 45, 55));
        view.smr = [.. view.smr, held];
        view.bomb = Bomb();
        view.targetSprite = LandingMarker();
        view.bombEffect = Blast("Enemy.blast", 4.5f);
        view.dieEffect = Puff(root, new Color(190, 120, 230));
    });

    public static Template SmallThrowable() => new("Enemy.smallThrowable", root =>
    {
        var view = Character(root, EnemyType.smallThrowable, 0.95f, new HumanoidLook
        {
            Skin = Skin,
            Shirt = new Color(250, 130, 30),
            Pants = new Color(110, 70, 30),
            Bulk = 1.2f,
            Hair = new Color(250, 210, 60),
        }, HumanoidAttack.Smash, animatorOnRoot: false, out _);
        view.AddGait();
    });

    /// <summary>A nesting doll: a round painted shell on a wide base, with a face, a scarf band and cheeks.</summary>
    public static Template Doll(string name, EnemyType type, float size, Color shell, Color trim) => new(name, root =>
    {
        root.Tag = "Enemy";
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(size);
        var renderers = new List<MeshRenderer>
        {
            Part(body, "Base", MeshShape.Sphere, new Vector3(0, 0.75f, 0), new Vector3(1.5f, 1.5f, 1.5f), shell),
            Part(body, "Band", MeshShape.Cylinder, new Vector3(0, 0.85f, 0), new Vector3(1.52f, 0.2f, 1.52f), trim),
            Part(body, "Head", MeshShape.Sphere, new Vector3(0, 1.85f, 0), new Vector3(1.0f), shell),
            Part(body, "Face", MeshShape.Sphere, new Vector3(0, 1.85f, 0.28f), new Vector3(0.62f, 0.62f, 0.5f), new Color(252, 228, 205)),
            Part(body, "Apron", MeshShape.Sphere, new Vector3(0, 0.75f, 0.45f), new Vector3(0.8f, 1.0f, 0.7f), trim),
        };
        Part(body, "EyeL", MeshShape.Sphere, new Vector3(-0.12f, 1.9f, 0.52f), new Vector3(0.08f), new Color(30, 30, 40));
        Part(body, "EyeR", MeshShape.Sphere, new Vector3(0.12f, 1.9f, 0.52f), new Vector3(0.08f), new Color(30, 30, 40));

        var view = Finish(root, type, renderers.ToArray(), radius: 0.75f * size, height: 2.4f * size);
        if (type == EnemyType.matreshka) view.dieEffect = Puff(root, trim);
        view.AddGait(waddle: true);
    });

    private static EnemyView Character(SceneObject root, EnemyType type, float size, HumanoidLook look, HumanoidAttack attack,
        bool animatorOnRoot, out HumanoidRig rig)
    {
        root.Tag = "Enemy";
        var controller = HumanoidClips.CreateEnemyController(attack);
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(size);
        if (animatorOnRoot)
        {
            // The thrower's animator sits on the enemy itself, where the throwing event finds the view.
            rig = HumanoidBody.Build(body.Transform, look);
            root.AddComponent(new Animator(controller));
        }
        else
        {
            rig = HumanoidBody.Build(body.Transform, look, controller);
        }
        // Chunky proportions, so that a character reads from the high camera.
        rig[HumanoidBone.Head].LocalScale = new Vector3(1.4f);
        var renderers = new MeshRenderer[rig.Renderers.Count];
        for (int i = 0; i < renderers.Length; i++) renderers[i] = rig.Renderers[i];
        return Finish(root, type, renderers, radius: 0.45f * size, height: 1.85f * size);
    }

    private static EnemyView Finish(SceneObject root, EnemyType type, MeshRenderer[] renderers, float radius, float height)
    {
        var collider = root.AddComponent<CapsuleCollider>();
        collider.IsTrigger = true;
        collider.Radius = radius;
        collider.Height = height;
        collider.Center = new Vector3(0, height / 2, 0);

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = MathF.Max(0.4f, radius);
        agent.Acceleration = 60f;
        agent.AngularSpeed = 900f;
        agent.Enabled = false;

        var sparks = new SceneObject("Sparks", root.Transform);
        sparks.Transform.LocalPosition = new Vector3(0, height * 0.6f, 0);
        var blood = new SceneObject("Blood", root.Transform);
        blood.Transform.LocalPosition = new Vector3(0, height * 0.5f, 0);

        var view = root.AddComponent<EnemyView>();
        view.type = type;
        view.smr = renderers;
        view.sparks = sparks.AddComponent(new ParticleEffect(Sparks()));
        view.blood = blood.AddComponent(new ParticleEffect(BloodBurst()));
        view.gradient = new ColorGradient((0f, Color.White), (0.5f, new Color(255, 170, 150)), (1f, new Color(110, 40, 40)));
        return view;
    }

    private static ParticleSettings Sparks()
    {
        var s = ParticlePresets.HitSparks();
        s.StartColor = new Color(255, 235, 120);
        s.StartColorAlt = new Color(255, 160, 40);
        return s;
    }

    private static ParticleSettings BloodBurst()
    {
        var s = ParticlePresets.Blood();
        s.Bursts.Clear();
        s.Bursts.Add(new ParticleBurst(0f, 26));
        s.MaxParticles = 32;
        return s;
    }

    /// <summary>The bomb in flight: a dark ball with a lit fuse.</summary>
    public static Template Bomb() => new("Enemy.bomb", root =>
    {
        Part(root, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.45f), new Color(45, 45, 55));
        Part(root, "Fuse", MeshShape.Sphere, new Vector3(0, 0.27f, 0), new Vector3(0.14f), new Color(255, 170, 40)).CastShadows = false;
    });

    /// <summary>Where the bomb will land: a red ring on the ground (laid flat by the rotation it is placed with).</summary>
    public static Template LandingMarker() => new("Enemy.landingMarker", root =>
    {
        // The marker is placed 1.15 up, turned (-90, 0, -180): its drawing is laid flat on the ground below that point.
        var placed = Rotations.Euler(-90, 0, -180);
        var flat = new SceneObject("Flat", root.Transform);
        flat.Transform.LocalRotation = Quaternion.Inverse(placed);
        flat.Transform.LocalPosition = Vector3.Transform(new Vector3(0, -1.1f, 0), Quaternion.Inverse(placed));
        var ring = Part(flat, "Ring", MeshShape.Cylinder, Vector3.Zero, new Vector3(2.6f, 0.03f, 2.6f), new Color(240, 50, 40, 150));
        ring.CastShadows = false;
        var dot = Part(flat, "Dot", MeshShape.Cylinder, new Vector3(0, 0.02f, 0), new Vector3(0.7f, 0.03f, 0.7f), new Color(255, 230, 80, 200));
        dot.CastShadows = false;
    });

    /// <summary>A blast: fire and smoke and a ring of dust along the ground, about <paramref name="radius"/> wide.</summary>
    public static Template Blast(string name, float radius) => new(name, root =>
    {
        root.AddComponent(new ParticleEffect(Fireball(1f)));
        var dust = new SceneObject("Dust", root.Transform);
        dust.AddComponent(new ParticleEffect(DustRing(radius)));
    });

    /// <summary>A short fireball, kept small so that it never hides the player; <paramref name="scale"/> grows it.</summary>
    public static ParticleSettings Fireball(float scale)
    {
        var s = ParticlePresets.Explosion();
        s.Bursts.Clear();
        s.Bursts.Add(new ParticleBurst(0f, 22));
        s.Bursts.Add(new ParticleBurst(0.06f, 6));
        s.MaxParticles = 28;
        s.Lifetime = new FloatRange(0.3f, 0.65f);
        s.Size = new FloatRange(0.25f * scale, 0.5f * scale);
        s.SizeAtEnd = 1.2f;
        s.Speed = new FloatRange(3f * scale, 7f * scale);
        return s;
    }

    /// <summary>A flat ring of dust thrown out sideways along the ground.</summary>
    public static ParticleSettings DustRing(float radius) => new()
    {
        PlayOnAwake = true,
        Duration = 0.1f,
        Bursts = { new ParticleBurst(0f, 28) },
        MaxParticles = 28,
        Lifetime = new FloatRange(0.3f, 0.45f),
        Speed = new FloatRange(radius * 1.8f, radius * 2.3f),
        Size = new FloatRange(0.14f, 0.24f),
        SizeAtEnd = 1.3f,
        StartColor = new Color(225, 200, 150),
        StartColorAlt = new Color(200, 175, 130),
        ColorOverLife = ColorGradient.FadeOut(0.3f),
        Drag = 5f,
        Shape = EmitterShape.Cone,
        Direction = Vector3.UnitY,
        Angle = 89f,
        Radius = 0.3f,
        Space = SimulationSpace.World,
    };

    /// <summary>The puff a thrower or a doll leaves when it dies: inactive until then.</summary>
    private static SceneObject Puff(SceneObject root, Color tint)
    {
        var fx = new SceneObject("DieEffect", root.Transform, active: false);
        fx.Transform.LocalPosition = new Vector3(0, 1f, 0);
        var s = Fireball(0.8f);
        s.Palette = [Color.White, tint, new Color(235, 235, 235)];
        fx.AddComponent(new ParticleEffect(s));
        return fx;
    }

    private static void AddGait(this EnemyView view, bool waddle = false) =>
        view.SceneObject.AddComponent<EnemyGait>().waddle = waddle;

    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color) =>
        Content.Parts.Add(parent, name, shape, at, scale, color);
}
