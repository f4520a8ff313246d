using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// Turns a level's geometry data into scene objects: static lit boxes with box colliders, ground on layer
/// <see cref="Layers.Ground"/>, walls, solid props and the invisible shore barriers on <see cref="Layers.Obstacle"/>,
/// and the sea around it all. Everything hangs under one root object named "Level".
/// </summary>
public static class LevelSceneBuilder
{
    private static readonly Color Sand = new(247, 214, 146);
    private static readonly Color WetSand = new(226, 184, 118);
    private static readonly Color Stone = new(154, 163, 173);
    private static readonly Color Leaves = new(70, 170, 80);
    private static readonly Color Bark = new(140, 98, 60);
    private static readonly Color Boulder = new(128, 128, 136);
    private static readonly Color Wood = new(184, 138, 86);

    public static SceneObject Build(LevelSceneData data)
    {
        var layout = new LevelLayout(data);
        var root = new SceneObject("Level");
        var groundRoot = Group(root, "Ground");
        foreach (var g in data.ground)
        {
            var center = g.at - new Vector3(0, g.size.Y / 2, 0);
            // Ground lies on the shadow plane: a shadow of its own would grey the whole island.
            var piece = Block(groundRoot, Name(g, "Ground"), center, g.size, g.color ?? Sand, Layers.Ground, visible: true);
            piece.GetComponent<MeshRenderer>()!.CastShadows = false;
        }

        Beach(Group(root, "Beach"), data);

        var wallRoot = Group(root, "Walls");
        foreach (var w in data.walls)
        {
            var center = w.at + new Vector3(0, w.size.Y / 2, 0);
            Block(wallRoot, Name(w, "Wall"), center, w.size, w.color ?? Stone, Layers.Obstacle, visible: true);
        }

        var shore = Group(root, "Shore");
        float top = data.ground.Length > 0 ? data.ground.Max(g => g.at.Y) : 0f;
        int n = 0;
        foreach (var b in layout.Barriers)
        {
            var center = new Vector3((b.MinX + b.MaxX) / 2, top + LevelLayout.BarrierHeight / 2 - 1f, (b.MinZ + b.MaxZ) / 2);
            var size = new Vector3(b.Width, LevelLayout.BarrierHeight + 2f, b.Depth);
            Block(shore, $"Barrier{n++}", center, size, Color.Clear, Layers.Obstacle, visible: false);
        }

        var props = Group(root, "Props");
        foreach (var p in data.props) Prop(props, p);

        if (data.ground.Length > 0)
        {
            var bounds = layout.Bounds.Inflate(data.water.margin);
            var water = new SceneObject("Water", root.Transform);
            water.Transform.Position = new Vector3((bounds.MinX + bounds.MaxX) / 2, data.water.height, (bounds.MinZ + bounds.MaxZ) / 2);
            water.Transform.LocalScale = new Vector3(bounds.Width, 1, bounds.Depth);
            var r = water.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Plane;
            r.Color = data.water.color;
            r.IsStatic = true;
            r.CastShadows = false;
            Waves.Scatter(water, layout, data.water);
        }
        return root;
    }

    /// <summary>
    /// Round every sand piece: a darker wet step just below its top, so the island shows a side and a soft
    /// edge, and two bands in the water, light shallows and a whiter surf line that breathes (see <see cref="Waves"/>).
    /// Wooden pieces (those with a colour of their own) stand in the water as they are.
    /// </summary>
    private static void Beach(Transform parent, LevelSceneData data)
    {
        var shallows = Waves.Shallows(data.water.color);
        var surf = Waves.Surf(data.water.color);
        foreach (var g in data.ground)
        {
            if (g.color != null) continue;
            var name = Name(g, "Ground");
            float stepTop = g.at.Y - BeachStep;
            float stepBottom = MathF.Min(data.water.height, stepTop) - 0.3f;
            var step = Parts.Add(parent.SceneObject, name + " Step", MeshShape.Box,
                new Vector3(g.at.X, (stepTop + stepBottom) / 2, g.at.Z),
                new Vector3(g.size.X + 2 * BeachOverhang, stepTop - stepBottom, g.size.Z + 2 * BeachOverhang), WetSand);
            step.IsStatic = true;
            step.CastShadows = false;
            var band = Parts.Add(parent.SceneObject, name + " Shallows", MeshShape.Plane,
                new Vector3(g.at.X, data.water.height + 0.02f, g.at.Z), new Vector3(g.size.X + 2 * ShallowsWidth, 1, g.size.Z + 2 * ShallowsWidth), shallows);
            band.IsStatic = true;
            band.CastShadows = false;
            var line = Parts.Add(parent.SceneObject, name + " Surf", MeshShape.Plane,
                new Vector3(g.at.X, data.water.height + 0.04f, g.at.Z), new Vector3(g.size.X + 2 * SurfWidth, 1, g.size.Z + 2 * SurfWidth), surf);
            line.CastShadows = false;
            line.SceneObject.AddComponent<Surf>();
            Litter(parent.SceneObject, g);
        }
    }

    private static readonly Color Coral = new(250, 150, 84);
    private static readonly Color Shell = new(252, 236, 214);
    private static readonly Color Grass = new(96, 190, 70);

    /// <summary>Square units of sand for each small thing lying on it, and the most on one piece.</summary>
    public const float SandPerTrinket = 45f;
    public const int MostTrinkets = 5;

    /// <summary>
    /// A few small things on the sand (a starfish, shells, tufts of grass), flat and without colliders, laid
    /// the same way every run from the piece's place so that the level looks alike each time.
    /// </summary>
    private static void Litter(SceneObject parent, ScenePiece g)
    {
        int count = Math.Min(MostTrinkets, (int)(g.size.X * g.size.Z / SandPerTrinket));
        var dice = new LevelDice(BitConverter.SingleToUInt32Bits(g.at.X) * 73856093u ^ BitConverter.SingleToUInt32Bits(g.at.Z) * 19349663u);
        for (int i = 0; i < count; i++)
        {
            float halfX = MathF.Max(0f, g.size.X / 2 - 1.5f), halfZ = MathF.Max(0f, g.size.Z / 2 - 1.5f);
            var at = new Vector3(g.at.X + (dice.Next() * 2 - 1) * halfX, g.at.Y, g.at.Z + (dice.Next() * 2 - 1) * halfZ);
            var thing = new SceneObject("Trinket", parent.Transform);
            thing.Transform.Position = at;
            thing.Transform.Rotation = Rotations.Yaw(dice.Next() * 360f);
            switch (i % 3)
            {
                case 0:
                    for (int arm = 0; arm < 5; arm++)
                    {
                        var turn = Rotations.Yaw(arm * 72f);
                        Part(thing, "Starfish", MeshShape.Box, Rotations.Rotate(turn, new Vector3(0, 0.03f, 0.2f)), new Vector3(0.16f, 0.05f, 0.42f), Coral, turn);
                    }
                    break;
                case 1:
                    Part(thing, "Shell", MeshShape.Sphere, new Vector3(0, 0.03f, 0), new Vector3(0.3f, 0.12f, 0.24f), Shell);
                    Part(thing, "Shell", MeshShape.Sphere, new Vector3(0.35f, 0.03f, 0.2f), new Vector3(0.22f, 0.1f, 0.18f), Shell);
                    break;
                default:
                    for (int blade = -1; blade <= 1; blade++)
                        Part(thing, "Grass", MeshShape.Box, new Vector3(blade * 0.16f, 0.26f, 0), new Vector3(0.1f, 0.52f, 0.1f), Grass, Rotations.Euler(0, 0, blade * 20f));
                    break;
            }
        }
    }

    private static void Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color, Quaternion rotation)
    {
        var r = Parts.Add(parent, name, shape, at, scale, color);
        r.IsStatic = true;
        r.CastShadows = false;
        r.Transform.LocalRotation = rotation;
    }

    /// <summary>How far below the sand's top the wet step lies, and how far it reaches out.</summary>
    public const float BeachStep = 0.16f;
    public const float BeachOverhang = 0.45f;

    /// <summary>How far the light shallows and the surf line reach beyond a sand piece.</summary>
    public const float ShallowsWidth = 2.6f;
    public const float SurfWidth = 1.1f;

    private static string Name(ScenePiece piece, string fallback) => piece.name.Length > 0 ? piece.name : fallback;

    private static Transform Group(SceneObject root, string name) => new SceneObject(name, root.Transform).Transform;

    private static SceneObject Block(Transform parent, string name, Vector3 center, Vector3 size, Color color, int layer, bool visible)
    {
        var obj = new SceneObject(name, parent) { Layer = layer };
        obj.Transform.Position = center;
        obj.Transform.LocalScale = size;
        // An invisible block only lacks the renderer; it still collides.
        if (visible)
        {
            var r = obj.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Box;
            r.Color = color;
            r.IsStatic = true;
        }
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private static void Prop(Transform parent, ScenePiece p)
    {
        var obj = new SceneObject(Name(p, p.kind.ToString()), parent);
        obj.Transform.Position = p.at;
        obj.Transform.Rotation = Rotations.Yaw(p.yaw);
        var s = p.size;
        switch (p.kind)
        {
            case PropKind.palm:
                Part(obj, "Trunk", MeshShape.Cylinder, new Vector3(0, 2f * s.Y, 0), new Vector3(0.45f * s.X, 4f * s.Y, 0.45f * s.Z), Bark);
                // The crown fades when it stands between the camera and the hero, so it is left free to change colour.
                var crown = Parts.Add(obj, "Crown", MeshShape.Sphere, new Vector3(0, 4.2f * s.Y, 0), new Vector3(3f * s.X, 1.2f * s.Y, 3f * s.Z), p.color ?? Leaves);
                crown.SceneObject.AddComponent<Canopy>().Radius = 1.5f * MathF.Max(s.X, s.Z);
                break;
            case PropKind.rock:
                Part(obj, "Stone", MeshShape.Sphere, new Vector3(0, 0.5f * s.Y, 0), new Vector3(1.7f * s.X, 1.4f * s.Y, 1.6f * s.Z), p.color ?? Boulder);
                break;
            case PropKind.crate:
                Part(obj, "Box", MeshShape.Box, new Vector3(0, 0.6f * s.Y, 0), new Vector3(1.2f * s.X, 1.2f * s.Y, 1.2f * s.Z), p.color ?? Wood);
                break;
            default:
                Part(obj, "Leaves", MeshShape.Sphere, new Vector3(0, 0.4f * s.Y, 0), new Vector3(1.4f * s.X, 0.9f * s.Y, 1.4f * s.Z), p.color ?? Leaves);
                break;
        }
        if (!LevelLayout.IsSolid(p)) return;
        // The collider covers the prop's footprint, axis-aligned whatever the prop's yaw.
        var foot = LevelLayout.PropFootprint(p);
        var blocker = new SceneObject("Blocker", parent) { Layer = Layers.Obstacle };
        blocker.Transform.Position = new Vector3(p.at.X, p.at.Y + 1f, p.at.Z);
        blocker.Transform.LocalScale = new Vector3(foot.Width, 2f, foot.Depth);
        blocker.AddComponent<BoxCollider>();
    }

    private static void Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color) =>
        Parts.Add(parent, name, shape, at, scale, color).IsStatic = true;
}
