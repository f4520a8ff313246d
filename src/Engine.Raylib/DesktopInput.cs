using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Feeds the window's input into the engine: the mouse's primary button is finger 0, touches the
/// window system reports are fingers 1 and up, and the keyboard (WASD, arrows) and the first gamepad's
/// left stick add up to one stick deflection. Space, Enter and the gamepad's A are the submit key (a
/// tap, or the focused button); the wheel scrolls lists.
/// </summary>
internal sealed class DesktopInput
{
    private const int MaxTouches = 10;

    private readonly IWindowInput _window;
    private bool _mouseDown;
    private Vector2 _mouseAt;
    private readonly Dictionary<int, (int Finger, Vector2 At)> _touches = new();
    private readonly HashSet<int> _seen = new();
    private readonly List<int> _gone = new();
    private readonly NavigationKeys _navigation = new();
    private readonly FrameKeys _keys = new();
    private bool _keysTaken;

    public DesktopInput(IWindowInput window) => _window = window;

    /// <summary>
    /// Takes the keys that went down since the last frame from the window, once a frame, for the window's
    /// own keys (fullscreen, pause) to read before <see cref="Poll"/>, which then uses the same ones.
    /// </summary>
    public FrameKeys TakeKeys()
    {
        _keys.Take(_window);
        _keysTaken = true;
        return _keys;
    }

    public void Poll(InputState input)
    {
        if (!_keysTaken) _keys.Take(_window);
        _keysTaken = false;
        var mouse = _window.MousePosition;
        bool down = _window.MouseDown;
        bool pressed = _window.TakeMousePress();
        if (down && !_mouseDown) input.PointerDown(0, mouse);
        else if (!down && !_mouseDown && pressed)
        {
            // Pressed and let go between two frames: still a tap.
            input.PointerDown(0, mouse);
            input.PointerUp(0, mouse);
        }
        else if (down && mouse != _mouseAt) input.PointerMove(0, mouse);
        else if (!down && _mouseDown) input.PointerUp(0, mouse);
        _mouseDown = down;
        _mouseAt = mouse;
        input.PointerPosition = mouse;
        float wheel = _window.MouseWheel;
        if (wheel != 0f) input.Wheel(wheel);

        PollTouches(input, mouse, down);

        bool Key(KeyboardKey a, KeyboardKey b) => _window.KeyDown(a) || _window.KeyDown(b);
        var keys = new Vector2(
            (Key(KeyboardKey.D, KeyboardKey.Right) ? 1 : 0) - (Key(KeyboardKey.A, KeyboardKey.Left) ? 1 : 0),
            (Key(KeyboardKey.W, KeyboardKey.Up) ? 1 : 0) - (Key(KeyboardKey.S, KeyboardKey.Down) ? 1 : 0));
        var pad = Vector2.Zero;
        for (int g = 0; g < 4; g++)
        {
            if (!_window.GamepadAvailable(g)) continue;
            pad = _window.GamepadLeftStick(g);
            break;
        }
        input.StickAxis = Stick.Combine(keys, pad);
        // Alt+Enter is the fullscreen key, not a submit.
        bool alt = _keys.Held(_window, KeyboardKey.LeftAlt) || _keys.Held(_window, KeyboardKey.RightAlt);
        if (_keys.Pressed(KeyboardKey.Space) || (!alt && (_keys.Pressed(KeyboardKey.Enter) || _keys.Pressed(KeyboardKey.KpEnter))) || PadSubmit())
            input.Submit();
        _navigation.Poll(input, _window, _keys);
    }

    private bool PadSubmit()
    {
        for (int g = 0; g < 4; g++)
        {
            if (_window.GamepadAvailable(g) && _window.GamepadPressed(g, GamepadButton.RightFaceDown)) return true;
        }
        return false;
    }

    private void PollTouches(InputState input, Vector2 mouse, bool mouseDown)
    {
        _seen.Clear();
        int count = Math.Min(_window.TouchCount, MaxTouches);
        for (int i = 0; i < count; i++)
        {
            var at = _window.TouchPosition(i);
            // The window system mirrors the mouse as a touch; that one is finger 0 already.
            if (mouseDown && Vector2.DistanceSquared(at, mouse) < 1f) continue;
            int id = _window.TouchId(i);
            _seen.Add(id);
            if (_touches.TryGetValue(id, out var t))
            {
                if (t.At != at) input.PointerMove(t.Finger, at);
                _touches[id] = (t.Finger, at);
            }
            else
            {
                int finger = FreeFinger();
                _touches[id] = (finger, at);
                input.PointerDown(finger, at);
            }
        }
        _gone.Clear();
        foreach (var (id, t) in _touches)
        {
            if (_seen.Contains(id)) continue;
            input.PointerUp(t.Finger, t.At);
            _gone.Add(id);
        }
        foreach (var id in _gone) _touches.Remove(id);
    }

    private int FreeFinger()
    {
        for (int f = 1; ; f++)
        {
            bool used = false;
            foreach (var t in _touches.Values) used |= t.Finger == f;
            if (!used) return f;
        }
    }
}

/// <summary>Stick arithmetic, kept apart from the window so it can be checked without one.</summary>
internal static class Stick
{
    /// <summary>Gamepad deflection below this radius counts as centred.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>
    /// Keyboard direction (each axis -1, 0 or 1; +Y up) plus the gamepad's left stick (as gamepads report
    /// it: +Y down), with a radial dead zone on the stick, clamped to unit length.
    /// </summary>
    public static Vector2 Combine(Vector2 keys, Vector2 pad)
    {
        pad.Y = -pad.Y;
        float len = pad.Length();
        pad = len < DeadZone ? Vector2.Zero : pad * ((len - DeadZone) / (1f - DeadZone) / len);
        var sum = keys + pad;
        float l = sum.Length();
        return l > 1f ? sum / l : sum;
    }
}
