/*
 * Fills one scene with a repeatable load for navigation, triggers, animation and particles, and
 * counts what it holds for a report. Build depends on its order: ground and walls go in first, the
 * navigation map is made from them, and pickups and chasers are then dropped on spots that map
 * calls walkable. From there the nested components drive the scene in Update. EffectCycle sets the
 * target moving, each Chaser keeps asking its agent for a path to it, and Circler and RagdollCycle
 * follow the runtime's clock.
 */
using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Bench.World;

/// <summary>
/// The level world under load: a 60x60 island with walls, 150 chasers on the navigation map running
/// after a moving target, 300 trigger pickups they run through, a ragdoll that falls and stands up
/// again, a few animated runners and particle effects: about 1,000 drawn parts in all.
/// </summary>
public static class StressWorld
{
    public const int Chasers = 150;
    public const int Pickups = 300;
    public const float Half = 30f;
    /// <summary>
    /// Layer numbers, not masks: Build shifts them where a mask is wanted, so 8 becomes 1 &lt;&lt;
    /// 8 = 256.
    /// </summary>
    public const int GroundLayer = 8;
    public const int ObstacleLayer = 10;
    public const int ChaserLayer = 12;
    public const int PickupLayer = 13;

    public static GameDefinition Definition(bool uncapped = false) => BenchArgs.MainOnly(Build, uncapped);

    /// <summary>Counts of what the scene holds, for the report.</summary>
    public static (int Renderers, int Colliders, int Triggers, int Agents) Census(EngineRuntime runtime)
    {
        // Triggers are colliders too, so they count in both figures; the solid ones are the
        // difference.
        int triggers = 0;
        foreach (var c in runtime.Physics.Colliders) if (c.IsTrigger) triggers++;
        return (runtime.Rendering.Renderers.Count, runtime.Physics.Colliders.Count, triggers, runtime.Navigation.Agents.Count);
    }

    public static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        // The fixed seed gives the same layout every run, which keeps figures comparable. Chasers
        // draw from it after the pickups, so changing Pickups moves the chasers as well.
        var rnd = new Random(11);

        var cam = new SceneObject("Camera");
        cam.Transform.Position = new Vector3(0, 62, -44);
        cam.Transform.LookAt(new Vector3(0, 0, 2));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.Background = new Color(70, 165, 220);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(55, -35, 0);
        sun.AddComponent<DirectionalLight>();

        Solid("Water", new Vector3(0, -1.2f, 0), new Vector3(160, 1, 160), new Color(40, 140, 200), layer: -1);
        Solid("Ground", new Vector3(0, -0.5f, 0), new Vector3(2 * Half, 1, 2 * Half), new Color(236, 212, 150), GroundLayer);

        // Walls in a loose maze, with gaps to run through.
        var walls = new (float X, float Z, float W, float D)[]
        {
            (-15, 12, 18, 1), (14, 12, 16, 1), (0, 0, 1, 20), (-20, -6, 1, 16), (20, -6, 1, 16),
            (-8, -16, 14, 1), (10, -18, 12, 1), (-24, 22, 8, 1), (24, 22, 8, 1), (0, 22, 1, 10),
            (-12, 4, 1, 8), (12, 4, 1, 8),
        };
        // X and Z are a wall's centre, W and D its full size: (-15, 12, 18, 1) runs from x = -24
        // to -6.
        foreach (var (x, z, w, d) in walls)
            Solid("Wall", new Vector3(x, 1f, z), new Vector3(w, 2f, d), new Color(150, 120, 95), ObstacleLayer);

        // Must come after the ground and walls, which it reads by layer, and before the first
        // RandomSpot, which asks the map.
        runtime.Navigation.BuildFromScene(scene, 1 << GroundLayer, 1 << ObstacleLayer, agentRadius: 0.45f);
        var map = runtime.Navigation.Map!;

        var target = new SceneObject("Target");
        var tr = target.AddComponent<MeshRenderer>();
        tr.Shape = MeshShape.Sphere;
        tr.Color = new Color(255, 220, 40);
        target.Transform.LocalScale = new Vector3(1.4f);

        // Draws points up to 28 from the middle on each axis, two units short of the edge, until
        // one is walkable; it relies on the map having such a spot. A rejected point still uses up
        // two random numbers, so moving a wall can shift every later position.
        Vector3 RandomSpot()
        {
            while (true)
            {
                var p = new Vector3((float)(rnd.NextDouble() * 2 - 1) * (Half - 2), 0, (float)(rnd.NextDouble() * 2 - 1) * (Half - 2));
                if (map.IsWalkable(p)) return p;
            }
        }

        var pickupColor = new Color(250, 200, 30);
        for (int i = 0; i < Pickups; i++)
        {
            var p = new SceneObject("Pickup") { Layer = PickupLayer };
            p.Transform.Position = RandomSpot() + new Vector3(0, 0.6f, 0);
            p.Transform.LocalScale = new Vector3(0.7f, 0.12f, 0.7f);
            p.Transform.Rotation = Rotations.Euler(90, 0, 0);
            var r = p.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Cylinder;
            r.Color = pickupColor;
            r.CastShadows = false;
            var c = p.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.75f; // scaled with the disc: about half a unit around it
            p.AddComponent<Pickup>();
        }

        var shirts = new[] { new Color(200, 50, 50), new Color(120, 30, 40), new Color(140, 60, 170), new Color(240, 120, 40) };
        for (int i = 0; i < Chasers; i++)
        {
            var o = new SceneObject("Chaser") { Layer = ChaserLayer, Tag = "Enemy" };
            o.Transform.Position = RandomSpot();
            Part(o, MeshShape.Capsule, new Vector3(0, 0.75f, 0), new Vector3(0.7f, 0.45f, 0.7f), shirts[i % shirts.Length]);
            Part(o, MeshShape.Sphere, new Vector3(0, 1.6f, 0), new Vector3(0.55f), new Color(240, 200, 160));
            Part(o, MeshShape.Box, new Vector3(-0.45f, 0.9f, 0.1f), new Vector3(0.18f, 0.6f, 0.18f), shirts[i % shirts.Length]);
            Part(o, MeshShape.Box, new Vector3(0.45f, 0.9f, 0.1f), new Vector3(0.18f, 0.6f, 0.18f), shirts[i % shirts.Length]);
            Part(o, MeshShape.Box, new Vector3(0, 1.95f, 0), new Vector3(0.5f, 0.15f, 0.5f), new Color(40, 40, 40));
            // One capsule, from 0.9 - 0.9 = 0 up to 1.8, stands in for the five parts, which have
            // no colliders of their own.
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 0.9f, 0);
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            var agent = o.AddComponent<NavAgent>();
            // Five speeds from 4.0 to 5.2, so the crowd spreads out instead of moving as one.
            agent.Speed = 4f + (i % 5) * 0.3f;
            agent.Radius = 0.4f;
            agent.StoppingDistance = 1.2f;
            o.AddComponent(new Chaser(target.Transform, i % 30));
        }

        // A few animated runners circling the middle.
        var runner = HumanoidClips.CreateRunnerController();
        for (int i = 0; i < 4; i++)
        {
            var o = new SceneObject("Runner");
            HumanoidBody.Build(o.Transform, new HumanoidLook { Shirt = new Color(60, 110, 200) }, runner);
            o.AddComponent(new Circler(i * MathF.PI / 2, 6f));
        }

        // A body that goes limp, lies still, and stands up again.
        var limp = new SceneObject("Ragdoll");
        limp.Transform.Position = new Vector3(6, 0, -8);
        var rig = HumanoidBody.Build(limp.Transform, new HumanoidLook { Shirt = new Color(90, 200, 90) });
        foreach (var bone in Enum.GetValues<HumanoidBone>())
        {
            // Every bone but Weapon gets a body. All start kinematic, which agrees with
            // RagdollCycle starting with _limp false.
            if (bone == HumanoidBone.Weapon) continue;
            rig[bone].SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        }
        limp.AddComponent<Ragdoll>();
        limp.AddComponent<RagdollCycle>();

        var fx = new SceneObject("Effects");
        // The target has no mover of its own yet: EffectCycle adds TargetPath to it in Start, so
        // without this object the chasers would run to a fixed point.
        fx.AddComponent(new EffectCycle(target.Transform));
    }

    /// <summary>
    /// A negative layer means scenery only: the object keeps its default layer and gets no
    /// collider, as the water does. The name matters too, since only "Wall" casts shadows.
    /// </summary>
    private static void Solid(string name, Vector3 at, Vector3 size, Color color, int layer)
    {
        var o = new SceneObject(name);
        if (layer >= 0) o.Layer = layer;
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Box;
        r.Color = color;
        r.IsStatic = true;
        r.CastShadows = name == "Wall";
        if (layer >= 0) o.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The offset is local to the owner, so the part moves and turns with it without a script.
    /// </summary>
    private static void Part(SceneObject owner, MeshShape shape, Vector3 at, Vector3 scale, Color color)
    {
        var o = new SceneObject(shape.ToString(), owner.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
    }

    /// <summary>A spinning pickup that counts who runs through it.</summary>
    public sealed class Pickup : SceneComponent
    {
        /// <summary>
        /// Static, so all pickups share one total, and it carries over if the scene is built again
        /// in the same process. A pickup stays after being entered, so it can count many times.
        /// </summary>
        public static int Entries;

        protected override void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>Heads for the target, asking for a new path every half second (staggered).</summary>
    public sealed class Chaser(Transform target, int phase) : SceneComponent
    {
        private NavAgent _agent = null!;
        /// <summary>
        /// Starting at the phase spreads the requests: with phases 0 to 29 over 150 chasers, five
        /// ask on any one frame. Phase 29 asks on its first update, phase 0 on its thirtieth.
        /// </summary>
        private int _frame = phase;

        protected override void Start() => _agent = GetComponent<NavAgent>()!;

        protected override void Update()
        {
            if (++_frame % 30 == 0) _agent.SetDestination(target.Position);
        }
    }

    /// <summary>Moves the target along a wide figure through the maze.</summary>
    public sealed class TargetPath : SceneComponent
    {
        protected override void Update()
        {
            float t = (float)Runtime.Time.Time * 0.25f;
            // Z swings twice as fast as x, which draws a figure of eight within 22 by 18 units of
            // the middle. At 5 s, t = 1.25 gives about x = 20.9, z = 10.8. The position is set
            // directly, so walls do not stop it.
            Transform.Position = new Vector3(MathF.Sin(t) * 22f, 0.7f, MathF.Sin(t * 2f) * 18f);
        }
    }

    /// <summary>Runs in a circle round the middle, driving the run blend.</summary>
    public sealed class Circler(float phase, float radius) : SceneComponent
    {
        private Animator? _animator;

        protected override void Start()
        {
            _animator = GetComponentInChildren<Animator>();
            _animator?.SetTrigger("go");
        }

        protected override void Update()
        {
            float t = (float)Runtime.Time.Time * 0.6f + phase;
            var pos = new Vector3(MathF.Cos(t) * radius, 0, MathF.Sin(t) * radius - 4f);
            // The direction in which the position changes as t grows, so the runner faces along
            // the circle: at t = 0 it stands at (6, 0, -4) and looks towards +z.
            var dir = new Vector3(-MathF.Sin(t), 0, MathF.Cos(t));
            Transform.Position = pos;
            Transform.Rotation = Rotations.LookRotation(dir);
            _animator?.SetFloat("ver", 1f);
            _animator?.SetFloat("hor", 0f);
        }
    }

    /// <summary>Lets the body fall every few seconds and stands it up again.</summary>
    public sealed class RagdollCycle : SceneComponent
    {
        private Ragdoll _ragdoll = null!;
        private double _next = 1;
        private bool _limp;

        protected override void Start() => _ragdoll = GetComponent<Ragdoll>()!;

        protected override void Update()
        {
            if (Runtime.Time.Time < _next) return;
            // Flips first, so the delay below belongs to the new state: limp from about 1 s, up at
            // 4 s, limp again at 5.5 s.
            _limp = !_limp;
            _ragdoll.SetKinematic(!_limp);
            _next = Runtime.Time.Time + (_limp ? 3.0 : 1.5);
        }
    }

    /// <summary>Bursts of explosions and sparks about the map, confetti over the target.</summary>
    public sealed class EffectCycle(Transform target) : SceneComponent
    {
        private readonly List<ParticleEffect> _bursts = new();
        private ParticleEffect _confetti = null!;
        private double _next;
        private int _i;

        protected override void Start()
        {
            var spots = new[] { new Vector3(-18, 1, -20), new Vector3(18, 1, 16), new Vector3(-6, 1, 18), new Vector3(22, 1, -22) };
            for (int i = 0; i < spots.Length; i++)
            {
                var o = new SceneObject("Burst", Transform);
                o.Transform.Position = spots[i];
                _bursts.Add(o.AddComponent(new ParticleEffect(i % 2 == 0 ? ParticlePresets.Explosion() : ParticlePresets.HitSparks())));
            }
            var c = new SceneObject("Confetti", target);
            c.Transform.LocalPosition = new Vector3(0, 2, 0);
            _confetti = c.AddComponent(new ParticleEffect(ParticlePresets.Confetti()));
            // Added here rather than in Build, so the target starts moving only once this
            // component has started.
            target.SceneObject.AddComponent<TargetPath>();
        }

        protected override void Update()
        {
            if (!_confetti.IsPlaying) _confetti.Play();
            if (Runtime.Time.Time < _next) return;
            _next = Runtime.Time.Time + 0.5;
            // Takes the bursts in turn, one each half second, so each of the four plays about
            // every two seconds. _next starts at 0, so the first goes off at the first update.
            _bursts[_i++ % _bursts.Count].Play();
        }
    }
}
