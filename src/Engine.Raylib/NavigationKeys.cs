using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// The keys that move the interface's focus: the arrows, a gamepad's pad or a flick of its left stick,
/// Tab and Shift+Tab.
/// </summary>
internal sealed class NavigationKeys
{
    /// <summary>A flick counts when the stick passes this far out along one axis after resting near the middle.</summary>
    public const float Flick = 0.6f;

    /// <summary>The stick must come back within this before it can flick again.</summary>
    public const float Rest = 0.3f;

    private bool _stickOut;

    public void Poll(InputState input, IWindowInput window, FrameKeys keys)
    {
        var dir = Vector2.Zero;
        if (keys.Pressed(KeyboardKey.Up) || PadPressed(window, GamepadButton.LeftFaceUp)) dir = Vector2.UnitY;
        else if (keys.Pressed(KeyboardKey.Down) || PadPressed(window, GamepadButton.LeftFaceDown)) dir = -Vector2.UnitY;
        else if (keys.Pressed(KeyboardKey.Left) || PadPressed(window, GamepadButton.LeftFaceLeft)) dir = -Vector2.UnitX;
        else if (keys.Pressed(KeyboardKey.Right) || PadPressed(window, GamepadButton.LeftFaceRight)) dir = Vector2.UnitX;
        var flick = StickFlick(PadStick(window), ref _stickOut);
        if (dir == Vector2.Zero) dir = flick;
        if (dir != Vector2.Zero) input.Navigate(dir);
        if (keys.Pressed(KeyboardKey.Tab))
            input.Tab(backward: keys.Held(window, KeyboardKey.LeftShift) || keys.Held(window, KeyboardKey.RightShift));
    }

    /// <summary>
    /// The direction of a flick of a stick at <paramref name="stick"/> (as gamepads report it: +Y down),
    /// or zero; <paramref name="out"/> remembers that the stick is out until it comes back to rest.
    /// </summary>
    public static Vector2 StickFlick(Vector2 stick, ref bool @out)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (@out)
        {
            if (ax < Rest && ay < Rest) @out = false;
            return Vector2.Zero;
        }
        if (MathF.Max(ax, ay) < Flick) return Vector2.Zero;
        @out = true;
        return ax >= ay ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, -MathF.Sign(stick.Y));
    }

    private static Vector2 PadStick(IWindowInput window)
    {
        for (int g = 0; g < 4; g++)
        {
            if (window.GamepadAvailable(g)) return window.GamepadLeftStick(g);
        }
        return Vector2.Zero;
    }

    private static bool PadPressed(IWindowInput window, GamepadButton button)
    {
        for (int g = 0; g < 4; g++)
            if (window.GamepadAvailable(g) && window.GamepadPressed(g, button)) return true;
        return false;
    }
}
