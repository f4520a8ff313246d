using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using GameData;
using Ostrel.Content;
using Ostrel.UI;

namespace Pavrin.GDPR;

/// <summary>The consent popup: the game's logo, a short message, two links and the accept button. There is no close control.</summary>
public static class GDPRTemplate
{
    /// <summary>The accept button's name: the popup's only way on.</summary>
    public const string AcceptName = "Accept";

    public static Template Create(GDPRSettings settings) => new("GDPRView", root =>
    {
        root.AddComponent<RectNode>().Stretch();
        var view = root.AddComponent<GDPRView>();
        var popup = PopupParts.Node(root.Transform, "Popup", n => n.Stretch());
        view.view = popup;
        var scope = popup.AddComponent<UIFocusScope>();
        PopupParts.Backdrop(popup.Transform);
        var card = PopupParts.CardPanel(popup.Transform, new Vector2(940, 1420));

        var logo = PopupParts.Node(card.Transform, "Logo", n => n.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(300, 300)).Pivot = new Vector2(0.5f, 1f));
        view.logoImage = logo.AddComponent<UIImage>();
        view.logoImage.PictureOnly = true;
        view.logoImage.RaycastTarget = false;

        PopupParts.Label(card.Transform, "Title", settings.title, 390, new Vector2(840, 110), 76, PopupParts.Ink);
        PopupParts.Label(card.Transform, "Message", settings.message, 510, new Vector2(820, 330), 42, PopupParts.Ink);
        view.termsOfServiceButton = PopupParts.LinkButton(card.Transform, "Terms", settings.termsLabel, new Vector2(0, 420), new Vector2(700, 90));
        view.privatePolicyButton = PopupParts.LinkButton(card.Transform, "Privacy", settings.privacyLabel, new Vector2(0, 320), new Vector2(700, 90));
        view.acceptButton = PopupParts.Button(card.Transform, AcceptName, settings.acceptLabel, PopupParts.Go, new Vector2(0, 90), new Vector2(560, 160));
        // The keyboard starts on the one way on: accepting.
        scope.First = view.acceptButton;
        popup.SetActive(false);
    });

    /// <summary>The logo drawn by code in the settings' colour: a sun over the sea with a little sailing boat.</summary>
    public static UIPicture Logo(Sprite sprite) => new VectorPicture(sprite.name,
    [
        PictureShape.Circle(new(0.5f, 0.5f), 0.49f, new Color(70, 190, 230)),
        PictureShape.Circle(new(0.5f, 0.42f), 0.3f, sprite.color),
        PictureShape.Rect(new(0.04f, 0.62f), new(0.92f, 0.3f), new Color(30, 140, 200), 0.12f),
        PictureShape.Polygon(new Color(250, 250, 245), new(0.52f, 0.2f), new(0.52f, 0.62f), new(0.76f, 0.62f)),
        PictureShape.Polygon(new Color(150, 90, 50), new(0.26f, 0.64f), new(0.8f, 0.64f), new(0.7f, 0.76f), new(0.34f, 0.76f)),
    ]);
}
