using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// The interface's colours and the few shapes every screen is made of, so the screens read as one set:
/// rounded raised buttons (green to go on, orange with a play icon for videos, grey links), outlined
/// white text and dark translucent panels.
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

    /// <summary>A child object with a rectangle anchored at one point of its parent.</summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var obj = new SceneObject(name, parent, active);
        obj.AddComponent<RectNode>().Anchor(anchor, position, size);
        return obj;
    }

    /// <summary>A child object covering its parent.</summary>
    public static SceneObject Stretch(Transform parent, string name, bool active = true)
    {
        var obj = new SceneObject(name, parent, active);
        obj.AddComponent<RectNode>().Stretch();
        return obj;
    }

    public static UIImage Image(SceneObject obj, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 24f, float edge = 0f)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.EdgeDepth = edge;
        return image;
    }

    public static UIImage Icon(Transform parent, string name, UIPicture picture, Vector2 anchor, Vector2 position, float size)
    {
        var image = Image(Node(parent, name, anchor, position, new Vector2(size, size)), Color.White);
        image.Picture = picture;
        image.PictureOnly = true;
        image.RaycastTarget = false;
        return image;
    }

    public static UIText Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Node(parent, name, anchor, position, box).AddComponent<UIText>().Outlined(size);
        label.Text = text;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A raised rounded button with a label and, for videos, a play icon on its left.</summary>
    public static UIButton Button(Transform parent, string name, Color color, string label, Vector2 anchor, Vector2 position, Vector2 size,
        UIPicture? icon = null, float fontSize = 64f)
    {
        var obj = Node(parent, name, anchor, position, size);
        var face = Image(obj, color, ImageShape.Rounded, size.Y * 0.3f, size.Y * 0.1f);
        var button = obj.AddComponent<UIButton>();
        button.TargetGraphic = face;
        var center = new Vector2(0.5f, 0.5f);
        float iconSize = size.Y * 0.5f;
        var textPos = new Vector2(0, size.Y * 0.05f);
        if (icon != null)
        {
            Icon(obj.Transform, "Icon", icon, center, new Vector2(-size.X * 0.5f + size.Y * 0.55f, size.Y * 0.05f), iconSize);
            textPos.X = iconSize * 0.5f;
        }
        Text(obj.Transform, "Label", label, fontSize, center, textPos, new Vector2(size.X - iconSize, size.Y));
        return button;
    }

    /// <summary>A button drawn as underlined-looking grey text: the "no thanks" choice.</summary>
    public static UIButton LinkButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Node(parent, name, anchor, position, size);
        var hit = Image(obj, new Color(0, 0, 0, 0));
        var button = obj.AddComponent<UIButton>();
        button.TargetGraphic = hit;
        var text = Text(obj.Transform, "Label", label, 52f, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        text.Color = new Color(225, 228, 236);
        return button;
    }
}
