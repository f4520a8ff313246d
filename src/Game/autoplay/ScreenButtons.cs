using Engine.UI;
using Ostrel.Platform.Ads;

namespace Ostrel.Autoplay;

/// <summary>What the built-in player sees of the interface: the buttons a finger could press now.</summary>
public static class ScreenButtons
{
    /// <summary>Close and skip controls of popups, and the close of an ad card (never the skip that gives up a rewarded video).</summary>
    public static bool IsCloseControl(UIButton b) =>
        b.Name != AdOverlayView.SkipName
        && (b.Name is "Close" or "Skip" || b.Name.EndsWith(" Close", StringComparison.Ordinal) || b.Name.EndsWith(" Skip", StringComparison.Ordinal));

    /// <summary>An interactable button on screen that a finger at its middle would press, or null.</summary>
    public static UIButton? Find(UIEventSystem ui, Func<UIButton, bool> wanted)
    {
        var list = ui.Selectables;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i] is not UIButton b || !b.IsInteractable || !wanted(b)) continue;
            var node = b.GetComponent<RectNode>();
            if (node == null || node.ScreenRect.Width <= 0) continue;
            if (ui.SelectableAt(node.ScreenRect.Center) == b) return b;
        }
        return null;
    }
}
