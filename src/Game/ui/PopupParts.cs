using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// The pieces every popup is built from, so they share one look: a dimmed backdrop that takes every
/// tap, a rounded card that pops in, a title, wrapped body text, big rounded buttons and a round close
/// control. Sizes are in reference units (1080 x 1920).
/// </summary>
public static class PopupParts
{
    // The interface's own colours, for screens outside the interface folder.
    public static readonly Color Dim = InterfaceStyle.Dim;
    public static readonly Color Go = InterfaceStyle.Go;
    public static readonly Color Video = InterfaceStyle.Video;
    public static readonly Color Quiet = InterfaceStyle.Link;

    public static readonly Color Card = new(250, 246, 236);
    public static readonly Color Ink = new(52, 56, 72);
    public static readonly Color Link = new(40, 120, 220);

    /// <summary>A child object with a rect node.</summary>
    public static SceneObject Node(Transform parent, string name, Action<RectNode> place)
    {
        var obj = new SceneObject(name, parent);
        place(obj.AddComponent<RectNode>());
        return obj;
    }

    /// <summary>The full-screen dimmed backdrop; it swallows taps so nothing behind the popup reacts.</summary>
    public static SceneObject Backdrop(Transform parent)
    {
        var dim = Node(parent, "Dim", n => n.Stretch().FillWindow = true);
        dim.AddComponent<UIImage>().Color = Dim;
        return dim;
    }

    /// <summary>A rounded card centred on the screen, popping in each time it shows.</summary>
    public static SceneObject CardPanel(Transform parent, Vector2 size, Vector2 offset = default)
    {
        var card = Node(parent, "Card", n => n.Anchor(new Vector2(0.5f, 0.5f), offset, size));
        var image = card.AddComponent<UIImage>();
        image.Color = Card;
        image.Shape = ImageShape.Rounded;
        image.CornerRadius = 56f;
        image.EdgeDepth = 14f;
        card.AddComponent<UIPanel>().PopIn = true;
        return card;
    }

    /// <summary>A line of text centred at <paramref name="y"/> from the parent's top.</summary>
    public static UIText Label(Transform parent, string name, string text, float y, Vector2 size, float fontSize, Color color, bool outlined = false)
    {
        var obj = Node(parent, name, n => n.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -y), size).Pivot = new Vector2(0.5f, 1f));
        var label = obj.AddComponent<UIText>();
        label.Text = text;
        label.Wrap = true;
        if (outlined) label.Outlined(fontSize);
        else
        {
            label.FontSize = fontSize;
            label.Color = color;
        }
        return label;
    }

    /// <summary>A raised rounded button with a label and, optionally, an icon to its left.</summary>
    public static UIButton Button(Transform parent, string name, string text, Color color, Vector2 position, Vector2 size, UIPicture? icon = null, float fontSize = 64f)
    {
        var obj = Node(parent, name, n => n.Anchor(new Vector2(0.5f, 0f), position, size).Pivot = new Vector2(0.5f, 0f));
        var face = obj.AddComponent<UIImage>();
        face.Color = color;
        face.Shape = ImageShape.Rounded;
        face.CornerRadius = size.Y * 0.4f;
        face.EdgeDepth = 12f;
        var button = obj.AddComponent<UIButton>();
        float textLeft = 0f;
        if (icon != null)
        {
            float side = size.Y * 0.6f;
            var iconObj = Node(obj.Transform, "Icon", n => n.Anchor(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.35f, 6f), new Vector2(side, side)).Pivot = new Vector2(0f, 0.5f));
            var image = iconObj.AddComponent<UIImage>();
            image.Picture = icon;
            image.PictureOnly = true;
            image.RaycastTarget = false;
            textLeft = side * 0.6f;
        }
        var labelObj = Node(obj.Transform, "Label", n => n.Stretch().AnchoredPosition = new Vector2(textLeft, 6f));
        labelObj.AddComponent<UIText>().Outlined(fontSize).Text = text;
        return button;
    }

    /// <summary>A text-only button, for links and quiet choices.</summary>
    public static UIButton LinkButton(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 48f)
    {
        var obj = Node(parent, name, n => n.Anchor(new Vector2(0.5f, 0f), position, size).Pivot = new Vector2(0.5f, 0f));
        // An invisible face so the whole line takes the tap, not just the letters.
        obj.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0);
        var button = obj.AddComponent<UIButton>();
        var label = Node(obj.Transform, "Label", n => n.Stretch()).AddComponent<UIText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Link;
        return button;
    }

    /// <summary>A round close control at the card's top-right corner.</summary>
    public static UIButton CloseButton(Transform card)
    {
        var obj = Node(card, "Close", n => n.Anchor(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(120, 120)).Pivot = new Vector2(0.5f, 0.5f));
        var face = obj.AddComponent<UIImage>();
        face.Color = Quiet;
        face.Shape = ImageShape.Circle;
        face.Picture = Icons.Close;
        face.PictureScale = 0.7f;
        return obj.AddComponent<UIButton>();
    }
}
