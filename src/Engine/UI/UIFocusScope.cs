using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A part of the interface that holds the keyboard and gamepad focus while it shows: a popup, a result
/// screen, a menu. The topmost one showing (highest canvas, then the latest shown) keeps the focus
/// among its own widgets, and gives it to <see cref="First"/> (or its top-left widget) as it appears,
/// so it can be used at once without a mouse.
/// </summary>
public sealed class UIFocusScope : SceneComponent
{
    /// <summary>The widget that takes the focus when the scope appears; null for its top-left one.</summary>
    public UISelectable? First { get; set; }

    /// <summary>Order in which scopes were shown; the latest wins among scopes on one canvas order.</summary>
    internal long ShownOrder { get; private set; }

    /// <summary>Whether <paramref name="selectable"/> lies inside this scope.</summary>
    public bool Contains(UISelectable? selectable)
    {
        for (var t = selectable?.Transform; t != null; t = t.Parent)
            if (t == Transform) return true;
        return false;
    }

    protected internal override void OnEnable()
    {
        ShownOrder = Runtime.UI.NextScopeOrder();
        Runtime.UI.Scopes.Add(this);
    }

    protected internal override void OnDisable() => Runtime.UI.Scopes.Remove(this);
}
