using System.Text.Json;

namespace Ostrel.Content.Validation;

/// <summary>What a level's geometry must hold: ground to stand on, and boxes of sound sizes in sound places.</summary>
internal static class GeometryRules
{
    /// <summary>The widest a level's ground may spread on either axis, in world units.</summary>
    public const float MaxSpan = 500f;

    /// <summary>Most pieces (ground, walls and props together) a level's geometry may hold: the largest authored one has 41.</summary>
    public const int MaxPieces = 2_000;

    public static void Written(JsonElement root, Checker c)
    {
        c.Require(root, "", "ground");
        c.AtMost(root, MaxPieces, "pieces", "ground", "walls", "props");
        c.EachObject(root, "ground", true, (g, place) => c.Require(g, place, "at", "size"));
        c.EachObject(root, "walls", false, (w, place) => c.Require(w, place, "at", "size"));
        c.EachObject(root, "props", false, (p, place) => c.Require(p, place, "kind", "at"));
    }

    /// <summary>The values alone; true when the ground is sound enough to lay out and walk.</summary>
    public static bool Values(LevelSceneData scene, Checker c)
    {
        int before = c.Count;
        c.NotEmpty("ground", scene.ground, "the level needs ground to stand on");
        Pieces("ground", scene.ground, c);
        Pieces("walls", scene.walls, c);
        Pieces("props", scene.props, c);
        for (int i = 0; i < scene.props.Length; i++) c.Number($"props[{i}].yaw", scene.props[i].yaw, -3600f, 3600f);
        c.Number("water.height", scene.water.height, -100f, 100f);
        c.Number("water.margin", scene.water.margin, 0f, Checker.MaxSize);
        if (c.Count == before && scene.ground.Length > 0)
        {
            var b = new LevelLayout(scene).Bounds;
            if (b.Width > MaxSpan || b.Depth > MaxSpan)
                c.Add("ground", $"spreads over {Checker.Show(b.Width)} x {Checker.Show(b.Depth)} units, beyond the limit of {Checker.Show(MaxSpan)}");
        }
        return c.Count == before;
    }

    private static void Pieces(string list, ScenePiece[] pieces, Checker c)
    {
        for (int i = 0; i < pieces.Length; i++)
        {
            c.Position($"{list}[{i}].at", pieces[i].at);
            c.Size($"{list}[{i}].size", pieces[i].size, Checker.MaxSize);
        }
    }
}
