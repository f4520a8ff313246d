/*
 * Builds the popup's node tree in code and fills in the references that RateUsView and RateUsStar
 * need. The view sits on the root while everything visible hangs under the Popup child, so hiding
 * the popup leaves the view's own object active. Nothing is wired to game logic here: that happens
 * when RateUsEntity calls SetCtx on the instantiated view.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using GameData;
using Ostrel.UI;

namespace Ostrel.RateUs;

/// <summary>The rate-us popup: a card with a title, a line of text, five stars, a send button and a close control.</summary>
public static class RateUsTemplate
{
    /// <summary>A star not chosen: the same outline in a quiet grey.</summary>
    private static readonly VectorPicture EmptyStar = new("star empty", new[]
    {
        PictureShape.Polygon(new Color(200, 204, 214), Icons.StarPoints(new(0.5f, 0.54f), 0.48f, 0.2f)),
    });

    public static Template Create(RateUsSettings settings) => new("RateUsView", root =>
    {
        root.AddComponent<RectNode>().Stretch();
        var view = root.AddComponent<RateUsView>();
        var popup = PopupParts.Node(root.Transform, "Popup", n => n.Stretch());
        view.viewRoot = popup;
        // The focus scope is on the popup node rather than the root, so it is switched on and off
        // together with the popup.
        var scope = popup.AddComponent<UIFocusScope>();
        PopupParts.Backdrop(popup.Transform);
        var card = PopupParts.CardPanel(popup.Transform, new Vector2(920, 820));

        PopupParts.Label(card.Transform, "Title", settings.title, 70, new Vector2(820, 110), 84, PopupParts.Ink);
        PopupParts.Label(card.Transform, "Message", settings.message, 200, new Vector2(780, 160), 50, PopupParts.Ink);

        view.rateStarButtons = new RateUsStar[5];
        for (int i = 0; i < 5; i++)
        {
            int value = i + 1;
            // The offsets centre the row on the card: i from 0 to 4 gives x of -300, -150, 0, 150
            // and 300. Stars 136 wide at steps of 150 leave gaps of 14.
            var starObj = PopupParts.Node(card.Transform, "Star" + value,
                n => n.Anchor(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 150f, -10f), new Vector2(136, 136)));
            // The grey star stays visible all the time; choosing a star only switches the filled
            // child drawn over it.
            var empty = starObj.AddComponent<UIImage>();
            empty.Picture = EmptyStar;
            empty.PictureOnly = true;
            var filled = PopupParts.Node(starObj.Transform, "Filled", n => n.Stretch());
            var filledImage = filled.AddComponent<UIImage>();
            filledImage.Picture = Icons.Star;
            filledImage.PictureOnly = true;
            // The filled picture covers the button, so it must not take the presses meant for the
            // star beneath.
            filledImage.RaycastTarget = false;
            filled.SetActive(false);
            var star = starObj.AddComponent<RateUsStar>();
            star.button = starObj.AddComponent<UIButton>();
            star.activeStar = filled;
            // Values run from 1 to 5, which leaves 0 free to mean that no star is chosen.
            star.rateValue = value;
            view.rateStarButtons[i] = star;
        }

        // The keyboard starts on the first star: arrows move along the row, Enter chooses.
        scope.First = view.rateStarButtons[0].button;
        view.sendRatingButton = PopupParts.Button(card.Transform, "Send", settings.sendLabel, PopupParts.Go, new Vector2(0, 70), new Vector2(520, 150));
        view.closeButton = PopupParts.CloseButton(card.Transform);
        // The popup starts hidden and appears when RateUsView.Show turns viewRoot on.
        popup.SetActive(false);
    });
}
