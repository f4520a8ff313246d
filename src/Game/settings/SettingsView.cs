using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Ostrel.Pause;
using static Ostrel.UI.PopupParts;

namespace Ostrel.Settings;

/// <summary>
/// The settings panel: a card with one row per setting (its name and an On/Off switch) and a Done
/// button, over the dimmed game. Opened from the gear on the start panel or from the pause overlay.
/// </summary>
public class SettingsView : SceneComponent
{
    /// <summary>Just above the pause overlay it can be opened from.</summary>
    public const int SortOrder = PauseView.SortOrder + 10;

    public static readonly Color On = Go;
    public static readonly Color Off = Quiet;

    public UIButton sound = null!;
    public UIButton music = null!;
    public UIButton shake = null!;
    public UIButton fullscreen = null!;
    public UIButton done = null!;

    /// <summary>Shows a switch as on or off.</summary>
    public static void ShowSwitch(UIButton button, bool on)
    {
        var face = button.GetComponent<UIImage>();
        if (face != null) face.Color = on ? On : Off;
        var label = button.Transform.Find("Label")?.SceneObject.GetComponent<UIText>();
        if (label != null) label.Text = on ? "On" : "Off";
    }

    /// <summary>Builds the panel, hidden, in the active scene.</summary>
    public static SettingsView Build()
    {
        var obj = new SceneObject("SettingsPanel", active: false);
        var canvas = obj.AddComponent<UICanvas>();
        canvas.SortOrder = SortOrder;
        canvas.MaxAspect = WindowFit.Column;
        obj.AddComponent<RectNode>().Stretch();
        var view = obj.AddComponent<SettingsView>();
        Backdrop(obj.Transform);
        var card = CardPanel(obj.Transform, new Vector2(880, 1120));
        var scope = card.AddComponent<UIFocusScope>();
        var t = card.Transform;
        Label(t, "Title", "Settings", 60, new Vector2(800, 150), 110f, Ink);
        view.sound = Row(t, "Sound", 0);
        view.music = Row(t, "Music", 1);
        view.shake = Row(t, "Camera shake", 2);
        view.fullscreen = Row(t, "Fullscreen", 3);
        view.done = Button(t, "Done", "Done", Go, new Vector2(0, 60), new Vector2(480, 150));
        scope.First = view.sound;
        return view;
    }

    private static UIButton Row(Transform card, string name, int index)
    {
        var row = Node(card, name, n => n.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -250 - index * 165), new Vector2(760, 140)).Pivot = new Vector2(0.5f, 1f));
        var text = Node(row.Transform, "Name", n => n.Anchor(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(480, 120))).AddComponent<UIText>();
        text.Text = name;
        text.FontSize = 64f;
        text.Color = Ink;
        text.Alignment = TextAlignment.MiddleLeft;
        var button = Button(row.Transform, "Switch", "On", On, new Vector2(250, 10), new Vector2(230, 120), null, 60f);
        return button;
    }
}
