namespace Engine.UI;

/// <summary>
/// A button: a press and a release on it, while it is interactable, is a click; so is the submit key
/// (Enter, Space, a gamepad's A) while it holds the keyboard focus.
/// </summary>
public sealed class UIButton : UISelectable
{
    /// <summary>Raised on every click, in order of subscription.</summary>
    public event Action? Clicked;

    /// <summary>Clicks so far (for tests and the built-in player to see that a press landed).</summary>
    public int ClickCount { get; private set; }

    public void RemoveAllListeners() => Clicked = null;

    protected internal override void OnSubmit()
    {
        ClickCount++;
        Runtime.UI.NotifyClicked(this);
        var handlers = Clicked;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Runtime.Log.Exception(ex); }
        }
    }
}
