using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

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

    public void Poll(InputState input)
    {
        var dir = Vector2.Zero;
        if (Rl.IsKeyPressed(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceUp)) dir = Vector2.UnitY;
        else if (Rl.IsKeyPressed(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceDown)) dir = -Vector2.UnitY;
        else if (Rl.IsKeyPressed(KeyboardKey.Left) || PadPressed(GamepadButton.LeftFaceLeft)) dir = -Vector2.UnitX;
        else if (Rl.IsKeyPressed(KeyboardKey.Right) || PadPressed(GamepadButton.LeftFaceRight)) dir = Vector2.UnitX;
        var flick = StickFlick(PadStick(), ref _stickOut);
        if (dir == Vector2.Zero) dir = flick;
        if (dir != Vector2.Zero) input.Navigate(dir);
        if (Rl.IsKeyPressed(KeyboardKey.Tab))
            input.Tab(backward: Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift));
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

    private static Vector2 PadStick()
    {
        for (int g = 0; g < 4; g++)
        {
            if (Rl.IsGamepadAvailable(g))
                return new Vector2(Rl.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(g, GamepadAxis.LeftY));
        }
        return Vector2.Zero;
    }

    private static bool PadPressed(GamepadButton button)
    {
        for (int g = 0; g < 4; g++)
            if (Rl.IsGamepadAvailable(g) && Rl.IsGamepadButtonPressed(g, button)) return true;
        return false;
    }
}
