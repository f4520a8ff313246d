using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// What the window tells of the mouse, the keyboard, touches and gamepads, read once a frame after the
/// window's events were taken in: the seam between Raylib and the engine's input, so the translation can
/// be checked without a window.
/// </summary>
internal interface IWindowInput
{
    Vector2 MousePosition { get; }

    bool MouseDown { get; }

    /// <summary>Whether the primary button went down since the last frame, even if it is up again (a tap quicker than a frame).</summary>
    bool TakeMousePress();

    float MouseWheel { get; }

    int TouchCount { get; }

    Vector2 TouchPosition(int index);

    int TouchId(int index);

    bool KeyDown(KeyboardKey key);

    /// <summary>The next key that went down since the last frame, in order, even if it is up again; <see cref="KeyboardKey.Null"/> once there are no more.</summary>
    KeyboardKey NextKeyPressed();

    bool GamepadAvailable(int pad);

    /// <summary>The pad's left stick, as gamepads report it (+Y down).</summary>
    Vector2 GamepadLeftStick(int pad);

    bool GamepadPressed(int pad, GamepadButton button);
}
