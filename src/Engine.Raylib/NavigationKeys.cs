using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The keys that move the interface's focus: the arrows, a gamepad's pad, Tab and Shift+Tab.</summary>
internal static class NavigationKeys
{
    public static void Poll(InputState input)
    {
        var dir = Vector2.Zero;
        if (Rl.IsKeyPressed(KeyboardKey.Up) || PadPressed(GamepadButton.LeftFaceUp)) dir = Vector2.UnitY;
        else if (Rl.IsKeyPressed(KeyboardKey.Down) || PadPressed(GamepadButton.LeftFaceDown)) dir = -Vector2.UnitY;
        else if (Rl.IsKeyPressed(KeyboardKey.Left) || PadPressed(GamepadButton.LeftFaceLeft)) dir = -Vector2.UnitX;
        else if (Rl.IsKeyPressed(KeyboardKey.Right) || PadPressed(GamepadButton.LeftFaceRight)) dir = Vector2.UnitX;
        if (dir != Vector2.Zero) input.Navigate(dir);
        if (Rl.IsKeyPressed(KeyboardKey.Tab))
            input.Tab(backward: Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift));
    }

    private static bool PadPressed(GamepadButton button)
    {
        for (int g = 0; g < 4; g++)
            if (Rl.IsGamepadAvailable(g) && Rl.IsGamepadButtonPressed(g, button)) return true;
        return false;
    }
}
