using Engine.Core;
using Ostrel.External;

namespace Ostrel.Pause;

/// <summary>
/// Pausing the game: Esc, P or a gamepad's Start button pause and resume (or close the panel on top), the window losing focus
/// during play pauses. While paused, game time stands still (no physics, timers and waits hold), so
/// resuming continues exactly where the game stopped. The window being minimised is the application's
/// own pause (the interface saves on it); it stops the game the same way, as the host runs no frames then.
/// </summary>
public class PausePm : BaseDisposable
{
    public record struct MainDepend(
        IReadOnlyReactiveCell<GameState> gameState,
        IReactiveCell<bool> settingsOpen,
        IReactiveCell<bool> isShown);

    private readonly MainDepend _mainDepend;
    private readonly EngineRuntime _runtime;

    public PausePm(MainDepend mainDepend, EngineRuntime runtime)
    {
        _mainDepend = mainDepend;
        _runtime = runtime;
        runtime.App.PauseRequested += Toggle;
        runtime.App.FocusChanged += OnFocus;
        AddUnsafe(IsPaused.Subscribe(paused => _runtime.Time.Paused = paused));
    }

    /// <summary>Whether the game is paused (the pause overlay shows while it is).</summary>
    public ReactiveCell<bool> IsPaused { get; } = new(false);

    public void Pause() => IsPaused.Value = true;

    public void Resume() => IsPaused.Value = false;

    /// <summary>Ends the run as closing the window does.</summary>
    public void Quit() => _runtime.App.Quit();

    /// <summary>
    /// The pause key: closes the topmost panel first (the settings, then the shop), and otherwise pauses
    /// or resumes. Over a result panel the game already waits for the player: a pause card there would
    /// only stack a second card on the first, so the key does nothing.
    /// </summary>
    public void Toggle()
    {
        if (_mainDepend.settingsOpen.Value) _mainDepend.settingsOpen.Value = false;
        else if (!IsPaused.Value && _mainDepend.isShown.Value) _mainDepend.isShown.Value = false;
        else if (!IsPaused.Value && ResultShown(_mainDepend.gameState.Value)) return;
        else IsPaused.Value = !IsPaused.Value;
    }

    private static bool ResultShown(GameState state) => state is GameState.PREGAMEOVER or GameState.FINISH;

    private void OnFocus(bool focus)
    {
        var state = _mainDepend.gameState.Value;
        if (!focus && (state == GameState.PLAY || state == GameState.OnBOAT)) Pause();
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        _runtime.App.PauseRequested -= Toggle;
        _runtime.App.FocusChanged -= OnFocus;
        _runtime.Time.Paused = false;
    }
}
