using Engine.Rendering;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// The interface's colours, so the screens read as one set: green to go on, orange with a play icon for
/// videos, grey links, dark translucent panels (the shapes themselves come from <see cref="Widgets"/>).
/// </summary>
internal static class InterfaceStyle
{
    public static readonly Color Go = new(76, 196, 70);
    public static readonly Color Video = new(255, 150, 30);
    public static readonly Color Link = new(150, 156, 168);
    public static readonly Color Panel = new(20, 28, 48, 210);
    public static readonly Color Card = new(44, 62, 100, 240);
    public static readonly Color Dim = new(0, 0, 0, 150);
    public static readonly Color Track = new(20, 24, 40, 200);
    public static readonly Color Fill = new(255, 214, 40);
    public static readonly Color Title = new(255, 226, 90);

    /// <summary>An enemy's head, for the enemies killed on the win screen.</summary>
    public static readonly VectorPicture EnemyHead = new("enemy", new[]
    {
        PictureShape.Circle(new(0.5f, 0.52f), 0.46f, new Color(120, 20, 20)),
        PictureShape.Circle(new(0.5f, 0.5f), 0.42f, new Color(220, 60, 50)),
        PictureShape.Line(new(0.24f, 0.34f), new(0.44f, 0.42f), 0.08f, new Color(60, 10, 10)),
        PictureShape.Line(new(0.76f, 0.34f), new(0.56f, 0.42f), 0.08f, new Color(60, 10, 10)),
        PictureShape.Circle(new(0.35f, 0.52f), 0.07f, Color.White),
        PictureShape.Circle(new(0.65f, 0.52f), 0.07f, Color.White),
        PictureShape.Rect(new(0.34f, 0.68f), new(0.32f, 0.07f), new Color(60, 10, 10), 0.03f),
    });
}
