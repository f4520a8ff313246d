using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using static Ostrel.UI.PopupParts;

namespace Ostrel.Pause;

/// <summary>
/// The pause overlay: the game dimmed under a card titled "Paused" with Resume, Settings and Quit. It
/// sits above the game's interface, takes every press while it shows and holds the keyboard focus.
/// </summary>
public class PauseView : SceneComponent
{
    /// <summary>Above everything, the ads too: a pause shows whatever was on screen.</summary>
    public const int SortOrder = 2000;

    public static readonly Color QuitColor = new(222, 86, 70);
    public static readonly Color SettingsColor = new(70, 130, 230);

    public UIButton resume = null!;
    public UIButton settings = null!;
    public UIButton quit = null!;

    /// <summary>Builds the overlay, hidden, in the active scene.</summary>
    public static PauseView Build()
    {
        var obj = new SceneObject("PauseOverlay", active: false);
        var canvas = obj.AddComponent<UICanvas>();
        canvas.SortOrder = SortOrder;
        canvas.MaxAspect = Ostrel.Settings.WindowFit.Column;
        obj.AddComponent<RectNode>().Stretch();
        var view = obj.AddComponent<PauseView>();
        Backdrop(obj.Transform);
        var card = CardPanel(obj.Transform, new Vector2(780, 900));
        var scope = card.AddComponent<UIFocusScope>();
        var t = card.Transform;
        Label(t, "Title", "Paused", 70, new Vector2(700, 150), 110f, Ink);
        view.resume = Button(t, "Resume", "Resume", Go, new Vector2(0, 430), new Vector2(560, 170), Icons.Play, 72f);
        view.settings = Button(t, "Settings", "Settings", SettingsColor, new Vector2(0, 240), new Vector2(560, 150), Icons.Gear);
        view.quit = Button(t, "Quit", "Quit", QuitColor, new Vector2(0, 70), new Vector2(560, 140), Icons.Close);
        scope.First = view.resume;
        return view;
    }
}
