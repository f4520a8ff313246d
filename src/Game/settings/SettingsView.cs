using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Ostrel.Pause;
using static Ostrel.UI.PopupParts;

namespace Ostrel.Settings;

/// <summary>
/// The settings panel: a card with one row per setting (its name and an On/Off switch, or for a volume
/// a lower and a raise button round its level) and a Done button, over the dimmed game. Opened from the
/// gear on the start panel or from the pause overlay.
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
    public VolumeControl master = null!;
    public VolumeControl effects = null!;
    public VolumeControl musicVolume = null!;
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
        var card = CardPanel(obj.Transform, new Vector2(CardWidth, 1560));
        var scope = card.AddComponent<UIFocusScope>();
        var t = card.Transform;
        Label(t, "Title", "Settings", 60, new Vector2(800, 150), 110f, Ink);
        view.sound = Row(t, "Sound", 0);
        view.music = Row(t, "Music", 1);
        view.master = VolumeRow(t, "Master volume", 2);
        view.effects = VolumeRow(t, "Effects volume", 3);
        view.musicVolume = VolumeRow(t, "Music volume", 4);
        view.shake = Row(t, "Camera shake", 5);
        view.fullscreen = Row(t, "Fullscreen", 6);
        view.done = Button(t, "Done", "Done", Go, new Vector2(0, 60), new Vector2(480, 150));
        scope.First = view.sound;
        return view;
    }

    /// <summary>Shows a volume's level.</summary>
    public static void ShowLevel(VolumeControl control, int level) => control.level.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private const float CardWidth = 960f;
    private const float RowWidth = 860f;

    private static SceneObject RowNode(Transform card, string name, int index, float fontSize)
    {
        var row = Node(card, name, n => n.Anchor(new Vector2(0.5f, 1f), new Vector2(0, -230 - index * 150), new Vector2(RowWidth, 130)).Pivot = new Vector2(0.5f, 1f));
        var text = Node(row.Transform, "Name", n => n.Anchor(new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(500, 120))).AddComponent<UIText>();
        text.Text = name;
        text.FontSize = fontSize;
        text.Color = Ink;
        text.Alignment = TextAlignment.MiddleLeft;
        return row;
    }

    private static UIButton Row(Transform card, string name, int index) =>
        Button(RowNode(card, name, index, 64f).Transform, "Switch", "On", On, new Vector2(300, 5), new Vector2(230, 120), null, 60f);

    private static VolumeControl VolumeRow(Transform card, string name, int index)
    {
        var row = RowNode(card, name, index, 56f).Transform;
        var lower = Button(row, "Lower", "-", Quiet, new Vector2(130, 5), new Vector2(120, 120), null, 72f);
        var raise = Button(row, "Raise", "+", Quiet, new Vector2(380, 5), new Vector2(120, 120), null, 72f);
        var level = Node(row, "Level", n => n.Anchor(new Vector2(0.5f, 0.5f), new Vector2(255, 0), new Vector2(130, 120))).AddComponent<UIText>();
        level.FontSize = 56f;
        level.Color = Ink;
        level.Alignment = TextAlignment.MiddleCenter;
        return new VolumeControl(lower, raise, level);
    }
}
