using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// How a raised button is proportioned, from its height: the corner and raised edge of its face, the
/// icon's side and how far its centre sits from the left edge, how far the icon and label are lifted off
/// centre, how far an icon pushes the label right, and how much narrower than the button the label's box is.
/// </summary>
internal readonly record struct ButtonLook(float Corner, float Edge, float IconSide, float IconInset, float Lift, float LabelShift, float LabelTrim)
{
    /// <summary>The HUD and result screens: everything scales with the height.</summary>
    public static ButtonLook Hud(float height) =>
        new(height * 0.3f, height * 0.1f, height * 0.5f, height * 0.55f, height * 0.05f, height * 0.25f, height * 0.5f);

    /// <summary>The popups: rounder, with a fixed edge and lift and a bigger icon.</summary>
    public static ButtonLook Popup(float height) =>
        new(height * 0.4f, 12f, height * 0.6f, height * 0.65f, 6f, height * 0.36f, 0f);
}

/// <summary>
/// The one set of builders every screen is made of (the HUD, the result screens, the popups, the shop and
/// the ad cards), so a button, a label or an icon is made the same way wherever it shows. Sizes are in
/// reference units (1080 x 1920); each screen keeps its own look through the parameters.
/// </summary>
internal static class Widgets
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A child object with a rect node the caller places.</summary>
    public static RectNode Rect(Transform parent, string name, bool active = true) =>
        new SceneObject(name, parent, active).AddComponent<RectNode>();

    /// <summary>A child object placed by <paramref name="place"/>.</summary>
    public static SceneObject Node(Transform parent, string name, Action<RectNode> place)
    {
        var node = Rect(parent, name);
        place(node);
        return node.SceneObject;
    }

    /// <summary>A child object with a rectangle anchored (and pivoted) at one point of its parent.</summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool active = true) =>
        Rect(parent, name, active).Anchor(anchor, position, size).SceneObject;

    /// <summary>A child object covering its parent.</summary>
    public static SceneObject Stretch(Transform parent, string name, bool active = true) =>
        Rect(parent, name, active).Stretch().SceneObject;

    public static UIImage Image(SceneObject obj, Color color, ImageShape shape = ImageShape.Rectangle, float radius = 24f, float edge = 0f)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.Shape = shape;
        image.CornerRadius = radius;
        image.EdgeDepth = edge;
        return image;
    }

    /// <summary>A picture drawn on its own, without a face, that lets taps through.</summary>
    public static UIImage Picture(SceneObject obj, UIPicture? picture)
    {
        var image = obj.AddComponent<UIImage>();
        image.Picture = picture;
        image.PictureOnly = true;
        image.RaycastTarget = false;
        return image;
    }

    public static UIImage Icon(Transform parent, string name, UIPicture picture, Vector2 anchor, Vector2 position, float size) =>
        Picture(Node(parent, name, anchor, position, new Vector2(size, size)), picture);

    /// <summary>Outlined white text on an object already placed.</summary>
    public static UIText Label(SceneObject obj, string text, float size)
    {
        var label = obj.AddComponent<UIText>().Outlined(size);
        label.Text = text;
        return label;
    }

    /// <summary>Outlined white text in a box anchored at one point of its parent.</summary>
    public static UIText Text(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Label(Node(parent, name, anchor, position, box), text, size);
        label.Alignment = alignment;
        return label;
    }

    /// <summary>Flat coloured text, without an outline, in a box anchored at one point of its parent.</summary>
    public static UIText PlainText(Transform parent, string name, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var text = Node(parent, name, anchor, position, box).AddComponent<UIText>();
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>Makes <paramref name="face"/>'s object a button that shows its presses on that face.</summary>
    public static UIButton Press(UIImage face)
    {
        var button = face.SceneObject.AddComponent<UIButton>();
        button.TargetGraphic = face;
        return button;
    }

    /// <summary>A raised rounded face that takes presses: the body of every push button.</summary>
    public static UIButton Raised(SceneObject obj, Color color, float radius, float edge) =>
        Press(Image(obj, color, ImageShape.Rounded, radius, edge));

    /// <summary>A raised rounded button with a label and, optionally, an icon to its left.</summary>
    public static UIButton Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        Func<float, ButtonLook> lookFor, UIPicture? icon = null, float fontSize = 64f)
    {
        var look = lookFor(size.Y);
        var obj = Node(parent, name, anchor, position, size);
        var button = Raised(obj, color, look.Corner, look.Edge);
        var labelAt = new Vector2(0, look.Lift);
        if (icon != null)
        {
            Icon(obj.Transform, "Icon", icon, Centre, new Vector2(-size.X * 0.5f + look.IconInset, look.Lift), look.IconSide);
            labelAt.X = look.LabelShift;
        }
        Text(obj.Transform, "Label", label, fontSize, Centre, labelAt, new Vector2(size.X - look.LabelTrim, size.Y));
        return button;
    }

    /// <summary>A button that is only its text, for links and quiet choices; the whole box takes the tap.</summary>
    public static UIButton LinkButton(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize, bool outlined)
    {
        var obj = Node(parent, name, anchor, position, size);
        var button = Press(Image(obj, new Color(0, 0, 0, 0)));
        var text = outlined
            ? Text(obj.Transform, "Label", label, fontSize, Centre, Vector2.Zero, size)
            : PlainText(obj.Transform, "Label", fontSize, color, Centre, Vector2.Zero, size);
        text.Text = label;
        text.Color = color;
        return button;
    }

    /// <summary>A round button showing only a picture, such as a close control.</summary>
    public static UIButton RoundButton(SceneObject obj, Color color, UIPicture picture, float pictureScale, float edge = 0f)
    {
        var face = Image(obj, color, ImageShape.Circle, edge: edge);
        face.Picture = picture;
        face.PictureScale = pictureScale;
        return Press(face);
    }
}
