using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Enemies;

namespace Ostrel.Hazards;

/// <summary>
/// The blades and the barrel, made to read as dangerous from afar: metallic saws with a dark hub, spikes with
/// red tips, the moving saws on a visible rail, red barrels with a hazard band.
/// </summary>
public static class HazardTemplates
{
    private static readonly Color Steel = new(205, 210, 222);
    private static readonly Color Hub = new(55, 55, 66);
    private static readonly Color Rail = new(80, 74, 70);
    /// <summary>
    /// Shared by the spike tips and the rims of the saw discs, so the cutting edges of both kinds
    /// of trap are red.
    /// </summary>
    private static readonly Color Tip = new(225, 35, 35);

    /// <summary>
    /// The ground a moving or standing blade sweeps: a red disc that travels under it (solid, since the
    /// software renderer pays for blending every pixel of thirty of them on a busy level).
    /// </summary>
    private static readonly Color Danger = new(222, 92, 70);

    /// <summary>The hazard-yellow lines either side of a blade's rail.</summary>
    private static readonly Color Warning = new(250, 204, 40);

    /// <summary>How far a standing blade leans over its rail, in degrees.</summary>
    public const float Lean = 35f;

    /// <summary>The saw templates in the catalogue's order: saw, spikes, sawStatic, spikesStatic, sawLay, sawMoveBig, sawMoveMid.</summary>
    public static Template[] Saws() =>
    [
        Blade(LandObstacleType.saw),
        Blade(LandObstacleType.spikes),
        Blade(LandObstacleType.sawStatic),
        Blade(LandObstacleType.spikesStatic),
        Blade(LandObstacleType.sawLay),
        Blade(LandObstacleType.sawMoveBig),
        Blade(LandObstacleType.sawMoveMid),
    ];

    public static Template Blade(LandObstacleType type) => new("Saw." + type, root =>
    {
        float r = HazardShapes.Radius(type);
        float travel = HazardShapes.Travel(type);
        var bladeObj = new SceneObject("Blade", root.Transform);
        switch (type)
        {
            case LandObstacleType.spikes:
            case LandObstacleType.spikesStatic:
                Part(bladeObj, "Plate", MeshShape.Box, new Vector3(0, 0.05f, 0), new Vector3(2 * r * 0.85f, 0.1f, 2 * r * 0.85f), Hub);
                for (int i = -1; i <= 1; i++)
                {
                    for (int j = -1; j <= 1; j++)
                    {
                        var at = new Vector3(i * 0.55f * r, 0, j * 0.55f * r);
                        Part(bladeObj, "Spike", MeshShape.Box, at + new Vector3(0, 0.3f, 0), new Vector3(0.16f, 0.5f, 0.16f), Steel);
                        Part(bladeObj, "Tip", MeshShape.Box, at + new Vector3(0, 0.62f, 0), new Vector3(0.1f, 0.16f, 0.1f), Tip).CastShadows = false;
                    }
                }
                // Spikes that are not static rise and sink.
                if (type == LandObstacleType.spikes) bladeObj.AddComponent<SpikesPulse>();
                Trigger(bladeObj, type);
                break;
            case LandObstacleType.sawLay:
                {
                    var disc = new SceneObject("Disc", bladeObj.Transform);
                    disc.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
                    Part(disc, "Teeth", MeshShape.Cylinder, Vector3.Zero, new Vector3(2 * r, 0.06f, 2 * r), Tip);
                    Part(disc, "Steel", MeshShape.Cylinder, new Vector3(0, 0.01f, 0), new Vector3(2 * r * 0.88f, 0.07f, 2 * r * 0.88f), Steel);
                    Part(disc, "Notch", MeshShape.Box, new Vector3(r * 0.55f, 0.05f, 0), new Vector3(r * 0.5f, 0.05f, 0.12f), Hub);
                    Part(bladeObj, "Hub", MeshShape.Cylinder, new Vector3(0, 0.18f, 0), new Vector3(0.55f, 0.36f, 0.55f), Hub);
                    disc.AddComponent<BladeSpin>().axis = Vector3.UnitY;
                    Trigger(bladeObj, type);
                    break;
                }
            default:
                {
                    // A standing disc turning in the plane of its rail (the object's XY plane), half sunk in its slot.
                    // It leans over its rail, so that even a rail running straight up the screen shows the disc's
                    // face to the camera above rather than its edge; its sweep is marked on the ground beneath.
                    var tilt = new SceneObject("Tilt", bladeObj.Transform);
                    tilt.Transform.LocalPosition = new Vector3(0, r * 0.55f, 0);
                    tilt.AddComponent<BladeLean>().Degrees = Lean;
                    var disc = new SceneObject("Disc", tilt.Transform);
                    var teeth = Part(disc, "Teeth", MeshShape.Cylinder, Vector3.Zero, new Vector3(2 * r, 0.1f, 2 * r), Tip);
                    teeth.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
                    var steel = Part(disc, "Steel", MeshShape.Cylinder, Vector3.Zero, new Vector3(2 * r * 0.88f, 0.12f, 2 * r * 0.88f), Steel);
                    steel.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
                    Part(disc, "Notch", MeshShape.Box, new Vector3(0, r * 0.55f, 0), new Vector3(0.14f, r * 0.5f, 0.14f), Hub);
                    var hub = Part(disc, "Hub", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.45f, 0.2f, 0.45f), Hub);
                    hub.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
                    if (type != LandObstacleType.sawStatic) disc.AddComponent<BladeSpin>().axis = Vector3.UnitZ;
                    var shade = Part(bladeObj, "Sweep", MeshShape.Cylinder, new Vector3(0, 0.03f, 0), new Vector3(2 * r, 0.02f, 2 * r), Danger);
                    shade.CastShadows = false;
                    float slot = travel * 2 + 2 * r;
                    Part(root, "Rail", MeshShape.Box, new Vector3(0, 0.06f, 0), new Vector3(slot, 0.12f, 0.45f), Rail);
                    for (int side = -1; side <= 1; side += 2)
                        Part(root, "Edge", MeshShape.Box, new Vector3(0, 0.02f, side * 0.42f), new Vector3(slot, 0.04f, 0.12f), Warning).CastShadows = false;
                    if (travel > 0)
                    {
                        Part(root, "RailEndL", MeshShape.Box, new Vector3(-slot / 2, 0.2f, 0), new Vector3(0.25f, 0.4f, 0.6f), Hub);
                        Part(root, "RailEndR", MeshShape.Box, new Vector3(slot / 2, 0.2f, 0), new Vector3(0.25f, 0.4f, 0.6f), Hub);
                    }
                    Trigger(bladeObj, type);
                    break;
                }
        }
        if (travel > 0) bladeObj.AddComponent<BladeSlide>().Configure(travel, HazardShapes.Period(type));
        // The trap's own footprint, so that a revive's search near the player finds the trap itself.
        float reach = travel + r;
        Trigger(root, new Vector3(0, 0.25f, 0), new Vector3(2 * reach, 0.5f, 2 * r));
        var blade = bladeObj.AddComponent<BladeView>();
        root.AddComponent<SawView>().blade = blade;
    });

    public static Template Barrel() => new("Barrel", root =>
    {
        // BarrelView finds this child by the name "Drum" to hide it on explosion, so renaming it
        // would leave the drum standing in the blast.
        var drum = new SceneObject("Drum", root.Transform);
        Part(drum, "Body", MeshShape.Cylinder, new Vector3(0, 0.65f, 0), new Vector3(1.0f, 1.3f, 1.0f), new Color(215, 50, 40));
        Part(drum, "Band", MeshShape.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(1.04f, 0.22f, 1.04f), new Color(250, 210, 40));
        Part(drum, "Stripe", MeshShape.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(1.06f, 0.06f, 1.06f), new Color(40, 36, 36));
        Part(drum, "Lid", MeshShape.Cylinder, new Vector3(0, 1.31f, 0), new Vector3(0.9f, 0.04f, 0.9f), new Color(170, 40, 35));
        // Matches the body, 1.0 across and 1.3 high, and stays on the root, so hiding the drum
        // does not switch it off.
        var box = root.AddComponent<CapsuleCollider>();
        box.Radius = 0.5f;
        box.Height = 1.3f;
        box.Center = new Vector3(0, 0.65f, 0);
        root.Layer = Layers.Obstacle;

        // A sibling of the drum, because a child of it would be hidden along with it. It goes when
        // BarrelView destroys the root, 2000 ms after the hit, so a longer effect would be cut
        // short.
        var fx = new SceneObject("Fx", root.Transform, active: false);
        fx.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        fx.AddComponent(new ParticleEffect(EnemyTemplates.Fireball(1.4f)));
        var dust = new SceneObject("Dust", fx.Transform);
        // Offset from the effect's height of 0.8, which puts the dust 0.1 above the barrel's base.
        dust.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
        dust.AddComponent(new ParticleEffect(EnemyTemplates.DustRing(6f)));
        fx.AddComponent<PEDestoryTimed>();

        root.AddComponent<BarrelView>().fx = fx;
    });

    /// <summary>The blade's cutting box.</summary>
    private static void Trigger(SceneObject obj, LandObstacleType type)
    {
        var (center, size) = HazardShapes.Cut(type);
        Trigger(obj, center, size);
    }

    private static void Trigger(SceneObject obj, Vector3 center, Vector3 size)
    {
        var c = obj.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Center = center;
        c.Size = size;
    }

    /// <summary>
    /// Returns the renderer so that callers can go on to rotate the part or turn off its shadow.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color) =>
        Parts.Add(parent, name, shape, at, scale, color);
}
