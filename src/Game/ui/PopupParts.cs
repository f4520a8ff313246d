using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// The pieces every popup is built from, so they share one look: a dimmed backdrop that takes every
/// tap, a rounded card that pops in, a title, wrapped body text, big rounded buttons placed from the
/// card's bottom and a round close control. Sizes are in reference units (1080 x 1920); the shapes
/// come from <see cref="Widgets"/>, in the popups' proportions.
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

    private static readonly Vector2 Bottom = new(0.5f, 0f);

    /// <summary>A child object with a rect node.</summary>
    public static SceneObject Node(Transform parent, string name, Action<RectNode> place) => Widgets.Node(parent, name, place);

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
        var card = Widgets.Node(parent, "Card", new Vector2(0.5f, 0.5f), offset, size);
        Widgets.Image(card, Card, ImageShape.Rounded, 56f, 14f);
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

    /// <summary>A raised rounded button placed from the card's bottom, with a label and, optionally, an icon to its left.</summary>
    public static UIButton Button(Transform parent, string name, string text, Color color, Vector2 position, Vector2 size, UIPicture? icon = null, float fontSize = 64f) =>
        Widgets.Button(parent, name, text, color, Bottom, position, size, ButtonLook.Popup, icon, fontSize);

    /// <summary>A text-only button placed from the card's bottom, for links and quiet choices.</summary>
    public static UIButton LinkButton(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 48f) =>
        Widgets.LinkButton(parent, name, text, Bottom, position, size, Link, fontSize, outlined: false);

    /// <summary>A round close control at the card's top-right corner.</summary>
    public static UIButton CloseButton(Transform card) =>
        Widgets.RoundButton(Node(card, "Close", n => n.Anchor(new Vector2(1f, 1f), new Vector2(-28f, -28f), new Vector2(120, 120)).Pivot = new Vector2(0.5f, 0.5f)),
            Quiet, Icons.Close, 0.7f);
}
