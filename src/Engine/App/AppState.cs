using Engine.Replay;

namespace Engine.App;

/// <summary>The application's state as the window reports it: focus, pause, quit, frame-rate settings.</summary>
public sealed class AppState
{
    /// <summary>Frames per second the host aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>0 turns vertical sync off; 1 waits for every screen refresh.</summary>
    public int VSyncCount { get; set; } = 1;

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    private volatile bool _quitRequested;

    /// <summary>Set by the window, the run's limits, or a signal from another thread.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Whether the window should fill the screen; the desktop host follows it, and F11 or Alt+Enter flips it.</summary>
    public bool Fullscreen
    {
        get => _fullscreen;
        set
        {
            if (_fullscreen == value) return;
            Listener?.App(TapeEvent.Fullscreen, value);
            _fullscreen = value;
            FullscreenChanged?.Invoke(value);
        }
    }

    private bool _fullscreen;

    /// <summary>Hears the window's events as they arrive (the input recorder).</summary>
    internal IInputListener? Listener { get; set; }

    /// <summary>Whether the internet can be reached: the operating system's answer unless a host or a setting replaces it.</summary>
    public Func<bool> InternetReachable { get; set; } = NetworkReachability.FromSystem;

    /// <summary>The territory of the user's locale ("DE"), or null where none is known: the system's answer unless a host, a test or a tape replaces it.</summary>
    public Func<string?> Territory { get; set; } = UserRegion.FromSystem;

    /// <summary>The window gained (true) or lost (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The window was minimised (true) or restored (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>The run ends: the window was closed or its limit was reached.</summary>
    public event Action? Quitting;

    /// <summary>The player asked to pause (Esc, P, a gamepad's Start button).</summary>
    public event Action? PauseRequested;

    public event Action<bool>? FullscreenChanged;

    /// <summary>Passes the player's request on; false when nothing listens (a game without a pause menu).</summary>
    public bool RequestPause()
    {
        Listener?.App(TapeEvent.PauseRequest, true);
        if (PauseRequested == null) return false;
        PauseRequested();
        return true;
    }

    public void Quit() => _quitRequested = true;

    public void SetFocus(bool focus)
    {
        if (HasFocus == focus) return;
        Listener?.App(TapeEvent.Focus, focus);
        HasFocus = focus;
        FocusChanged?.Invoke(focus);
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        Listener?.App(TapeEvent.Paused, paused);
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    internal void RaiseQuitting(DebugLog log)
    {
        if (Quitting == null) return;
        foreach (var handler in Quitting.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex) { log.Exception(ex); }
        }
    }
}
