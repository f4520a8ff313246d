using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Ostrel.External;
using R3;

namespace Ostrel.UI;

/// <summary>
/// The on-screen joystick: publishes the stick's deflection every frame on <c>moveCoor</c>, and turns a
/// tap on the interface, while a level waits in START and no popup is open, into <c>_onClick</c>.
/// The mouse's button is a finger like any other, so the desktop starts a level with a click.
/// </summary>
public class JoystickInput : SceneComponent
{
    public record struct MainDepend(
        IReactiveCell<GameState> gameState,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveTrigger _onClick,
        IReadOnlyReactiveCell<bool> rateUsShown,
        IReadOnlyReactiveCell<bool> isShown,
        ReactiveCell<bool> gdprisShown);

    private MainDepend _mainDepend;
    private FloatingStick? _stick;

    /// <summary>The deflection published this frame.</summary>
    public Vector2 CurrentAmount => _stick?.CurrentAmount ?? Vector2.Zero;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        // The engine's stick follows every finger that lands on no widget; from now on it is ours.
        _stick = Runtime.Stick;
        Runtime.EveryFrame.Subscribe(_ => SetCoordinates()).AddTo(this);
        Runtime.EveryFrame.Where(_ => Runtime.Input.PrimaryWentDown || Runtime.UI.TapKeyThisFrame)
            .Subscribe(_ => ScreenClick()).AddTo(this);
    }

    public void SetCoordinates() => _mainDepend.moveCoor.Notify(CurrentAmount);

    public void ScreenClick()
    {
        var input = Runtime.Input;
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            if (Runtime.UI.IsPointerOverUI(touches[i].FingerId) && CanStart()) _mainDepend._onClick.Notify();
        }
        // The submit key with nothing focused is the keyboard's and the gamepad's tap; it lands on no place of the screen.
        if (Runtime.UI.TapKeyThisFrame && CanStart()) _mainDepend._onClick.Notify();
    }

    private bool CanStart() =>
        _mainDepend.gameState.Value == GameState.START
        && !_mainDepend.rateUsShown.Value
        && !_mainDepend.isShown.Value
        && !_mainDepend.gdprisShown.Value
        && Runtime.UI.ActiveScope == null // no menu (settings, pause) is up
        && Runtime.UI.Selected == null;
}
