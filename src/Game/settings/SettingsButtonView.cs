using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.Settings;

/// <summary>The small gear on the start panel, in its top-left corner, that opens the settings.</summary>
public class SettingsButtonView : SceneComponent
{
    /// <summary>Just above the game's own interface, below the shop and every popup.</summary>
    public const int SortOrder = 5;

    public static readonly Color Face = new(60, 72, 104, 220);

    public UIButton gear = null!;

    public static SettingsButtonView Build()
    {
        var obj = new SceneObject("SettingsButton");
        var canvas = obj.AddComponent<UICanvas>();
        canvas.SortOrder = SortOrder;
        canvas.MaxAspect = WindowFit.Column;
        obj.AddComponent<RectNode>().Stretch();
        var view = obj.AddComponent<SettingsButtonView>();
        var gear = new SceneObject("Gear", obj.Transform);
        gear.AddComponent<RectNode>().Anchor(new Vector2(0f, 1f), new Vector2(28, -40), new Vector2(120, 120));
        var face = gear.AddComponent<UIImage>();
        face.Color = Face;
        face.Shape = ImageShape.Circle;
        face.EdgeDepth = 8f;
        face.Picture = Icons.Gear;
        face.PictureScale = 0.72f;
        view.gear = gear.AddComponent<UIButton>();
        return view;
    }

    // A popup, the shop or any other menu over the start panel hides the gear with the rest of the panel.
    protected override void LateUpdate()
    {
        bool free = Runtime.UI.ActiveScope == null;
        if (gear.SceneObject.ActiveSelf != free) gear.SceneObject.SetActive(free);
    }
}
