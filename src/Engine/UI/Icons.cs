/*
 * Builds small pictures from circles, rings, rectangles, polygons and thick lines, placed in a
 * unit square whose Y runs down from the top-left corner. Simple icons list their shapes inline,
 * while the gear, the star and the two speakers get theirs from helper methods that compute points
 * or choose between variants. The pictures are made once, when the class is initialised, and the
 * same instances are handed out afterwards. Order within a list matters, since details such as a
 * keyhole or a shine come after the body they lie on.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>The interface's icons, drawn by code.</summary>
public static class Icons
{
    /// <summary>
    /// The colours must stay above the pictures: static initialisers run in textual order, so a
    /// picture built earlier, even through GearShapes, would read a colour that is not set yet.
    /// </summary>
    private static readonly Color Gold = new(255, 204, 40);
    private static readonly Color DeepGold = new(196, 130, 16);
    private static readonly Color Dark = new(50, 52, 64);

    /// <summary>
    /// The gold face has a smaller radius and sits 0.04 higher than the dark disc. Both tops meet
    /// at 0.02, while the bottoms are at 0.90 and 0.98, which leaves a dark rim below that reads as
    /// thickness.
    /// </summary>
    public static VectorPicture Coin { get; } = new("coin", new[]
    {
        PictureShape.Circle(new(0.5f, 0.5f), 0.48f, DeepGold),
        PictureShape.Circle(new(0.5f, 0.46f), 0.44f, Gold),
        PictureShape.Ring(new(0.5f, 0.46f), 0.29f, 0.34f, new Color(232, 164, 24)),
        PictureShape.Rect(new(0.44f, 0.27f), new(0.12f, 0.38f), new Color(232, 164, 24), 0.05f),
        PictureShape.Circle(new(0.34f, 0.3f), 0.06f, new Color(255, 244, 190)),
    });

    public static VectorPicture Play { get; } = new("play", new[]
    {
        PictureShape.Polygon(Color.White, new(0.3f, 0.18f), new(0.84f, 0.5f), new(0.3f, 0.82f)),
    });

    /// <summary>
    /// The ring from -90 to 90 degrees is the upper half of the shackle. Its ends span x 0.26 to
    /// 0.35 and 0.65 to 0.74, exactly where the two short legs continue down into the body, so
    /// these numbers must change together.
    /// </summary>
    public static VectorPicture Lock { get; } = new("lock", new[]
    {
        PictureShape.Ring(new(0.5f, 0.42f), 0.15f, 0.24f, new Color(200, 204, 214), -90f, 90f),
        PictureShape.Rect(new(0.26f, 0.41f), new(0.09f, 0.1f), new Color(200, 204, 214)),
        PictureShape.Rect(new(0.65f, 0.41f), new(0.09f, 0.1f), new Color(200, 204, 214)),
        PictureShape.Rect(new(0.18f, 0.48f), new(0.64f, 0.44f), Gold, 0.07f),
        PictureShape.Circle(new(0.5f, 0.64f), 0.07f, Dark),
        PictureShape.Rect(new(0.47f, 0.66f), new(0.06f, 0.14f), Dark),
    });

    public static VectorPicture Gear { get; } = new("gear", GearShapes());

    /// <summary>
    /// The centre is below the middle because the lower tips reach down less than the top one
    /// reaches up: the star spans about 0.06 to 0.93 in height.
    /// </summary>
    public static VectorPicture Star { get; } = new("star", new[]
    {
        PictureShape.Polygon(Gold, StarPoints(new(0.5f, 0.54f), 0.48f, 0.2f)),
    });

    /// <summary>
    /// Both strokes share the point (0.42, 0.74), where their round ends close the corner.
    /// </summary>
    public static VectorPicture Check { get; } = new("check", new[]
    {
        PictureShape.Line(new(0.2f, 0.52f), new(0.42f, 0.74f), 0.14f, Color.White),
        PictureShape.Line(new(0.42f, 0.74f), new(0.82f, 0.28f), 0.14f, Color.White),
    });

    public static VectorPicture Close { get; } = new("close", new[]
    {
        PictureShape.Line(new(0.26f, 0.26f), new(0.74f, 0.74f), 0.13f, Color.White),
        PictureShape.Line(new(0.74f, 0.26f), new(0.26f, 0.74f), 0.13f, Color.White),
    });

    public static VectorPicture Pause { get; } = new("pause", new[]
    {
        PictureShape.Rect(new(0.26f, 0.2f), new(0.16f, 0.6f), Color.White, 0.04f),
        PictureShape.Rect(new(0.58f, 0.2f), new(0.16f, 0.6f), Color.White, 0.04f),
    });

    public static VectorPicture Speaker { get; } = new("speaker", SpeakerShapes(muted: false));

    public static VectorPicture SpeakerOff { get; } = new("speaker off", SpeakerShapes(muted: true));

    public static VectorPicture Music { get; } = new("music", new[]
    {
        PictureShape.Circle(new(0.34f, 0.74f), 0.13f, Color.White),
        PictureShape.Rect(new(0.41f, 0.18f), new(0.07f, 0.58f), Color.White),
        PictureShape.Line(new(0.45f, 0.21f), new(0.74f, 0.34f), 0.09f, Color.White),
    });

    /// <summary>A shirt: the shop's skins.</summary>
    public static VectorPicture Shirt { get; } = new("shirt", new[]
    {
        PictureShape.Polygon(Color.White, new(0.33f, 0.18f), new(0.08f, 0.34f), new(0.2f, 0.52f), new(0.33f, 0.44f)),
        PictureShape.Polygon(Color.White, new(0.67f, 0.18f), new(0.92f, 0.34f), new(0.8f, 0.52f), new(0.67f, 0.44f)),
        PictureShape.Rect(new(0.3f, 0.18f), new(0.4f, 0.68f), Color.White, 0.04f),
        PictureShape.Polygon(new Color(0, 0, 0, 70), new(0.42f, 0.18f), new(0.58f, 0.18f), new(0.5f, 0.3f)),
    });

    /// <summary>A pistol: the shop's weapons.</summary>
    public static VectorPicture Gun { get; } = new("gun", new[]
    {
        PictureShape.Rect(new(0.1f, 0.3f), new(0.76f, 0.17f), Color.White, 0.03f),
        PictureShape.Rect(new(0.74f, 0.24f), new(0.07f, 0.07f), Color.White),
        PictureShape.Polygon(Color.White, new(0.2f, 0.44f), new(0.42f, 0.44f), new(0.35f, 0.84f), new(0.13f, 0.84f)),
        PictureShape.Ring(new(0.46f, 0.5f), 0.06f, 0.1f, Color.White, 90f, 270f),
    });

    /// <summary>The points of a star round <paramref name="center"/>, five tips, the first pointing up.</summary>
    public static Vector2[] StarPoints(Vector2 center, float outer, float inner, int tips = 5)
    {
        // Each tip takes an outer point and the inner notch after it. Zero tips gives an empty
        // array, and a negative count throws here.
        var points = new Vector2[tips * 2];
        for (int i = 0; i < points.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = MathF.PI * i / tips;
            // Y runs down, so the minus puts angle 0 at the top and the points go clockwise; with
            // five tips they are 36 degrees apart.
            points[i] = center + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
        }
        return points;
    }

    private static PictureShape[] GearShapes()
    {
        var shapes = new List<PictureShape>();
        var c = new Vector2(0.5f, 0.5f);
        var metal = new Color(210, 214, 224);
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4f;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // The tooth's sideways direction, at right angles to d: for the top tooth d is (0, -1)
            // and this is (1, 0).
            var p = new Vector2(-d.Y, d.X);
            // A tooth narrows from 0.18 wide at its root to 0.14 at its end. The root starts at
            // 0.28, inside the 0.34 disc added later, so no gap shows between them.
            shapes.Add(PictureShape.Polygon(metal, c + d * 0.28f - p * 0.09f, c + d * 0.47f - p * 0.07f, c + d * 0.47f + p * 0.07f, c + d * 0.28f + p * 0.09f));
        }
        shapes.Add(PictureShape.Circle(c, 0.34f, metal));
        // The hub is a painted disc, not a hole, so it has to follow the metal one.
        shapes.Add(PictureShape.Circle(c, 0.13f, Dark));
        return shapes.ToArray();
    }

    private static PictureShape[] SpeakerShapes(bool muted)
    {
        var shapes = new List<PictureShape>
        {
            PictureShape.Rect(new(0.12f, 0.38f), new(0.18f, 0.24f), Color.White, 0.02f),
            PictureShape.Polygon(Color.White, new(0.28f, 0.38f), new(0.52f, 0.17f), new(0.52f, 0.83f), new(0.28f, 0.62f)),
        };
        if (muted)
        {
            shapes.Add(PictureShape.Line(new(0.62f, 0.36f), new(0.88f, 0.64f), 0.08f, Color.White));
            shapes.Add(PictureShape.Line(new(0.88f, 0.36f), new(0.62f, 0.64f), 0.08f, Color.White));
        }
        else
        {
            // 50 to 130 degrees is centred on three o'clock, so the waves open to the right, away
            // from the cone.
            shapes.Add(PictureShape.Ring(new(0.52f, 0.5f), 0.14f, 0.2f, Color.White, 50f, 130f));
            shapes.Add(PictureShape.Ring(new(0.52f, 0.5f), 0.28f, 0.34f, Color.White, 50f, 130f));
        }
        return shapes.ToArray();
    }
}
