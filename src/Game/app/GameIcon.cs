using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Ostrel.App;

/// <summary>
/// The game's icon, drawn in code: the hero's face in its yellow cap, over the sea, on a rounded tile. The window
/// shows it, and the Linux build ships it as a PNG beside its desktop entry.
/// </summary>
public static class GameIcon
{
    private static readonly Color Sea = new(38, 190, 196);
    private static readonly Color SeaLight = new(96, 212, 214);
    private static readonly Color Outline = new(40, 36, 52);
    private static readonly Color Face = new(246, 204, 160);
    private static readonly Color Cap = new(240, 200, 40);
    private static readonly Color CapShade = new(214, 168, 24);
    private static readonly Color Shirt = new(63, 127, 224);
    private static readonly Color Eye = new(40, 32, 36);

    public static VectorPicture Picture { get; } = new("game_icon",
    [
        // The tile: the sea, lighter towards the top.
        PictureShape.Rect(new Vector2(0.03f, 0.03f), new Vector2(0.94f, 0.94f), Outline, 0.2f),
        PictureShape.Rect(new Vector2(0.06f, 0.06f), new Vector2(0.88f, 0.88f), Sea, 0.17f),
        PictureShape.Rect(new Vector2(0.06f, 0.06f), new Vector2(0.88f, 0.3f), SeaLight, 0.17f),
        PictureShape.Rect(new Vector2(0.06f, 0.2f), new Vector2(0.88f, 0.2f), Sea),
        // Shoulders in the hero's blue shirt, cut off by the tile's lower edge.
        PictureShape.Rect(new Vector2(0.19f, 0.76f), new Vector2(0.62f, 0.18f), Outline, 0.1f),
        PictureShape.Rect(new Vector2(0.22f, 0.79f), new Vector2(0.56f, 0.15f), Shirt, 0.08f),
        PictureShape.Rect(new Vector2(0.19f, 0.9f), new Vector2(0.62f, 0.04f), Outline),
        // The face, a big round head with an outline.
        PictureShape.Circle(new Vector2(0.5f, 0.52f), 0.3f, Outline),
        PictureShape.Circle(new Vector2(0.5f, 0.52f), 0.27f, Face),
        // The cap: a dome over the top half and its peak to one side.
        PictureShape.Ring(new Vector2(0.5f, 0.5f), 0f, 0.31f, Outline, 270f, 450f),
        PictureShape.Ring(new Vector2(0.5f, 0.5f), 0f, 0.28f, Cap, 270f, 450f),
        PictureShape.Rect(new Vector2(0.2f, 0.44f), new Vector2(0.6f, 0.07f), CapShade, 0.03f),
        PictureShape.Line(new Vector2(0.5f, 0.475f), new Vector2(0.8f, 0.49f), 0.075f, Outline),
        PictureShape.Line(new Vector2(0.52f, 0.475f), new Vector2(0.78f, 0.488f), 0.04f, CapShade),
        // Eyes with a glint, and a smile.
        PictureShape.Circle(new Vector2(0.405f, 0.6f), 0.045f, Eye),
        PictureShape.Circle(new Vector2(0.595f, 0.6f), 0.045f, Eye),
        PictureShape.Circle(new Vector2(0.39f, 0.585f), 0.015f, Color.White),
        PictureShape.Circle(new Vector2(0.58f, 0.585f), 0.015f, Color.White),
        PictureShape.Ring(new Vector2(0.5f, 0.63f), 0.09f, 0.12f, Eye, 120f, 240f),
    ]);
}
