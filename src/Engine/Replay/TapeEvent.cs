namespace Engine.Replay;

/// <summary>The kinds of raw event an input tape holds, with the short names they are written under.</summary>
public enum TapeEvent
{
    /// <summary>A finger went down ("d").</summary>
    Down,

    /// <summary>A finger moved ("m").</summary>
    Move,

    /// <summary>A finger was lifted ("u").</summary>
    Up,

    /// <summary>The submit key ("s").</summary>
    Submit,

    /// <summary>The wheel turned ("w"; notches in X).</summary>
    Wheel,

    /// <summary>A focus-moving key ("n"; the direction).</summary>
    Navigate,

    /// <summary>Tab ("t"; -1 in X for Shift+Tab).</summary>
    Tab,

    /// <summary>The window gained or lost focus ("f").</summary>
    Focus,

    /// <summary>The window was minimised or restored ("p").</summary>
    Paused,

    /// <summary>The player asked to pause ("r").</summary>
    PauseRequest,

    /// <summary>Fullscreen was switched ("F").</summary>
    Fullscreen,
}
