using System.Numerics;
using Engine.Core;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// What a desktop player expects of the window: Esc, P or a gamepad's Start button ask the game to
/// pause (Esc closes the window only where the game has no pause menu), F11 or Alt+Enter flip fullscreen, the window cannot shrink
/// below the size the interface needs, and it opens where and as big as it was last left.
/// </summary>
internal sealed class WindowComforts
{
    private WindowPlacement _windowed;
    private bool _fullscreenApplied;

    /// <summary>Right after the window opened: limits, the remembered placement.</summary>
    public void Open(EngineRuntime runtime)
    {
        Rl.SetExitKey(KeyboardKey.Null);
        Rl.SetWindowMinSize((int)WindowPlacement.MinimumSize.X, (int)WindowPlacement.MinimumSize.Y);
        var pos = Rl.GetWindowPosition();
        _windowed = new WindowPlacement((int)pos.X, (int)pos.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        if (WindowPlacement.Load(runtime.Store) is { } saved)
        {
            int monitor = Rl.GetCurrentMonitor();
            var screen = new Vector2(Rl.GetMonitorWidth(monitor), Rl.GetMonitorHeight(monitor));
            _windowed = saved.FitTo(screen);
            Rl.SetWindowSize(_windowed.Width, _windowed.Height);
            Rl.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    /// <summary>Once a frame, before the engine's frame, with the keys that went down since the last one.</summary>
    public void Poll(EngineRuntime runtime, FrameKeys keys)
    {
        var app = runtime.App;
        bool alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt) || keys.Pressed(KeyboardKey.LeftAlt) || keys.Pressed(KeyboardKey.RightAlt);
        if (keys.Pressed(KeyboardKey.F11) || (alt && (keys.Pressed(KeyboardKey.Enter) || keys.Pressed(KeyboardKey.KpEnter))))
            app.Fullscreen = !app.Fullscreen;
        else if (keys.Pressed(KeyboardKey.Escape))
        {
            // A game without a pause menu keeps Esc as the way out.
            if (!app.RequestPause()) app.Quit();
        }
        else if (keys.Pressed(KeyboardKey.P) || StartPressed())
            app.RequestPause();

        if (app.Fullscreen != _fullscreenApplied)
        {
            _fullscreenApplied = app.Fullscreen;
            Rl.ToggleBorderlessWindowed();
            if (!_fullscreenApplied)
            {
                Rl.SetWindowSize(_windowed.Width, _windowed.Height);
                Rl.SetWindowPosition(_windowed.X, _windowed.Y);
            }
        }
        else if (!_fullscreenApplied && !Rl.IsWindowMinimized())
        {
            var pos = Rl.GetWindowPosition();
            _windowed = new WindowPlacement((int)pos.X, (int)pos.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
        }
    }

    /// <summary>Before the run ends: keep the windowed placement for the next launch.</summary>
    public void Close(EngineRuntime runtime)
    {
        try { _windowed.Save(runtime.Store); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { runtime.Log.Warning($"window: placement not kept: {ex.Message}"); }
    }

    private static bool StartPressed()
    {
        for (int g = 0; g < 4; g++)
            if (Rl.IsGamepadAvailable(g) && Rl.IsGamepadButtonPressed(g, GamepadButton.MiddleRight)) return true;
        return false;
    }
}
