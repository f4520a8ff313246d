using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>
/// The sea's motion, kept cheap for a software renderer: a few light wave crests that rock and swell in
/// place over the open water, and a surf line round each beach that breathes in and out. Nothing is
/// drawn per pixel; a few dozen transforms change a frame.
/// </summary>
public sealed class Waves : SceneComponent
{
    /// <summary>Crests laid on the water round the islands.</summary>
    public const int Crests = 36;

    /// <summary>How far beyond the islands crests are laid.</summary>
    public const float Reach = 14f;

    private readonly List<(Transform Node, Vector3 Home, float Phase, Vector3 Scale)> _crests = new();

    /// <summary>The light water over the shallows round a beach.</summary>
    public static Color Shallows(Color sea) => Color.Lerp(sea, new Color(150, 236, 222), 0.55f);

    /// <summary>The white surf line at a beach.</summary>
    public static Color Surf(Color sea) => Color.Lerp(sea, new Color(236, 252, 246), 0.78f);

    /// <summary>The crest colour: lighter than the sea, darker than the surf.</summary>
    public static Color Crest(Color sea) => Color.Lerp(sea, new Color(214, 246, 244), 0.5f);

    /// <summary>
    /// Lays the crests on the water: a fixed scatter for the level (the same every run), kept off the
    /// ground and its shallows.
    /// </summary>
    public static Waves Scatter(SceneObject water, LevelLayout layout, WaterData sea)
    {
        var waves = water.AddComponent<Waves>();
        var area = layout.Bounds.Inflate(Reach);
        var color = Crest(sea.color);
        var dice = new LevelDice(2166136261u);
        int placed = 0;
        for (int tries = 0; placed < Crests && tries < Crests * 8; tries++)
        {
            var at = new Vector3(area.MinX + dice.Next() * area.Width, sea.height + 0.03f, area.MinZ + dice.Next() * area.Depth);
            float phase = dice.Next() * MathF.Tau;
            float length = 1.6f + dice.Next() * 1.6f;
            if (layout.Ground.Any(g => g.Inflate(LevelSceneBuilder.ShallowsWidth + length).Contains(at.X, at.Z))) continue;
            var crest = new SceneObject("Crest", water.Transform.Parent);
            crest.Transform.Position = at;
            var scale = new Vector3(length, 1, 0.22f);
            crest.Transform.LocalScale = scale;
            var r = crest.AddComponent<MeshRenderer>();
            r.Shape = MeshShape.Plane;
            r.Color = color;
            r.CastShadows = false;
            waves._crests.Add((crest.Transform, at, phase, scale));
            placed++;
        }
        return waves;
    }

    protected override void Update()
    {
        float t = (float)Runtime.Time.Time;
        foreach (var (node, home, phase, scale) in _crests)
        {
            float swell = 0.5f + 0.5f * MathF.Sin(t * 1.3f + phase);
            node.Position = home + new Vector3(MathF.Sin(t * 0.6f + phase) * 0.7f, 0, MathF.Cos(t * 0.45f + phase) * 0.25f);
            node.LocalScale = new Vector3(scale.X * (0.55f + 0.45f * swell), 1, scale.Z);
        }
    }
}
