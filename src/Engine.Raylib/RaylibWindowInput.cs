using System.Numerics;
using Engine.App;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The window's input as Raylib keeps it. Raylib remembers only the state at the end of each frame's
/// events, so a press and release between two frames would leave no trace: keys are read from its queue
/// of presses, and mouse presses from <see cref="MouseButtonLatch"/> where it could be installed.
/// </summary>
internal sealed class RaylibWindowInput : IWindowInput
{
    private readonly DebugLog? _log;
    private Task<(nint SetHandler, string Why)>? _finding;
    private bool _latched;

    /// <summary>After the window opened. The latch is looked for off the main thread and put in place in the first frame after it was found.</summary>
    public RaylibWindowInput(DebugLog? log = null)
    {
        _log = log;
        _finding = Task.Run(MouseButtonLatch.Find);
    }

    public Vector2 MousePosition => Rl.GetMousePosition();

    public bool MouseDown => Rl.IsMouseButtonDown(MouseButton.Left);

    public bool TakeMousePress()
    {
        if (_latched) return MouseButtonLatch.TakePress();
        if (_finding is { IsCompleted: true } finding)
        {
            _finding = null;
            var (at, why) = finding.IsCompletedSuccessfully ? finding.Result : (0, finding.Exception?.InnerException?.Message ?? "cancelled");
            _latched = at != 0 && MouseButtonLatch.TryInstall(at, out why);
            if (!_latched) _log?.Info($"window: a mouse click quicker than a frame may be missed ({why})");
        }
        // Until the latch is in place, as the window's state shows it.
        return Rl.IsMouseButtonPressed(MouseButton.Left);
    }

    public float MouseWheel => Rl.GetMouseWheelMove();

    public int TouchCount => Rl.GetTouchPointCount();

    public Vector2 TouchPosition(int index) => Rl.GetTouchPosition(index);

    public int TouchId(int index) => Rl.GetTouchPointId(index);

    public bool KeyDown(KeyboardKey key) => Rl.IsKeyDown(key);

    public KeyboardKey NextKeyPressed() => (KeyboardKey)Rl.GetKeyPressed();

    public bool GamepadAvailable(int pad) => Rl.IsGamepadAvailable(pad);

    public Vector2 GamepadLeftStick(int pad) =>
        new(Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Rl.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    public bool GamepadPressed(int pad, GamepadButton button) => Rl.IsGamepadButtonPressed(pad, button);
}
