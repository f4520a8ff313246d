using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A widget a finger can press and the keyboard or a gamepad can focus. While pressed it shrinks a
/// little (through the layout, so the node's own scale stays the game's) and its image sinks onto its
/// lower edge.
/// </summary>
public abstract class UISelectable : SceneComponent
{
    /// <summary>Whether it reacts at all; a widget that does not still counts as interface under a finger.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad focus may land on it (a big card that is also a link may not).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>A finger is down on it (pressed on it and not yet lifted or dragged away into a scroll).</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Scale the widget is drawn at while pressed.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>Alpha the widget and everything on it are drawn at while it is not interactable.</summary>
    public float DisabledAlpha { get; set; } = 0.5f;

    /// <summary>The image that sinks while pressed; by default the image on the same object.</summary>
    public UIImage? TargetGraphic { get; set; }

    /// <summary>Interactable, active, and not inside a group that turns interaction off.</summary>
    public bool IsInteractable
    {
        get
        {
            if (!Interactable || !IsActiveAndEnabled) return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var group = t.SceneObject.GetComponent<UICanvasGroup>();
                if (group != null && group.IsActiveAndEnabled && !group.Interactable) return false;
            }
            return true;
        }
    }

    internal void SetPressed(bool pressed)
    {
        IsPressed = pressed;
        var image = TargetGraphic ?? GetComponent<UIImage>();
        if (image != null) image.Sunk = pressed;
    }

    /// <summary>What a completed press (or the submit key on it when focused) does.</summary>
    protected internal abstract void OnSubmit();

    protected internal override void OnDisable()
    {
        if (IsPressed) SetPressed(false);
    }
}
