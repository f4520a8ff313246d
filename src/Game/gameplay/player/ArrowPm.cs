/*
 * Each target notification re-aims the arrow and a boat state deactivates it; both handlers read
 * the arrow from its cell at that moment, so it may be absent or replaced between calls.
 */
using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Scene;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>Turns the arrow, laid flat, towards the target the level chose; hides it for good at the boat.</summary>
public class ArrowPm : BaseDisposable
{
    public record struct MainDepend(
        ReactiveCell<Transform?> _arrowTr,
        ReactiveCell<ArrowTarget?> _arrowTarget,
        IReactiveCell<GameState> gameState);

    private readonly MainDepend _mainDepend;

    public ArrowPm(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        AddUnsafe(_mainDepend._arrowTarget.Subscribe(Targeting));
        AddUnsafe(_mainDepend.gameState.Subscribe(GameStateReciever));
    }

    public void Targeting(ArrowTarget? atarget)
    {
        // A null target or a distance of 2 or less keeps the last rotation: 2 is ignored, 2.1
        // turns the arrow.
        if (atarget is not { target: { } target, dist: > 2f }) return;
        var arrow = _mainDepend._arrowTr.Value;
        if (arrow == null) return;
        var d = target.Position - arrow.Position;
        // Nearly coincident positions give no direction to look along.
        if (d.LengthSquared() < 1e-12f) return;
        arrow.Rotation = Rotations.LookRotation(d, Rotations.Up);
        var e = arrow.EulerAngles;
        // Yaw comes from the look rotation; fixing pitch at 90 degrees drops the tilt a height
        // difference would add.
        arrow.EulerAngles = new Vector3(90f, e.Y, e.Z);
    }

    public void GameStateReciever(GameState state)
    {
        if (state is GameState.OnBOAT or GameState.ToBOAT) _mainDepend._arrowTr.Value?.SceneObject.SetActive(false);
    }
}
