using System.Numerics;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real game for the window tests of the hero: `probe hero-right|hero-left|hero-boat PNG FRAMES`. A finger
/// taps the waiting level into play and, keeping the stick, drags it sideways, so the hero runs that way until
/// the shot is taken; or, for the boat, the hero is put into the finish as the open zone does it.
/// </summary>
public static class HeroProbe
{
    public static readonly Vector2 Press = new(270, 760);

    /// <summary>How far the finger drags the stick, in window pixels.</summary>
    public const float Drag = 90f;

    public static GameDefinition? For(string screen) => screen switch
    {
        "hero-right" => DrivenGame.With(() => new Driver(+1)),
        "hero-left" => DrivenGame.With(() => new Driver(-1)),
        "hero-boat" => DrivenGame.With(() => new Driver(0)),
        _ => null,
    };

    /// <summary>How long the confetti flies, in game time, before the boat scene holds still for its shot.</summary>
    public const double ConfettiSeconds = 0.3;

    private sealed class Driver(int side) : SceneComponent
    {
        private int _frames;
        private double _confettiSince = -1;

        protected override void Update()
        {
            _frames++;
            // The confetti lives under a second: once it has flown a little, game time stands still (as a
            // pause holds it), so the shot shows it however slowly a loaded machine draws the frames.
            var camera = side == 0 ? Ostrel.Root.LiveEntity?.Game?.Fight?.CameraEntity?.View : null;
            if (camera != null && camera.confetty.Length > 0 && camera.confetty[0].ActiveSelf)
            {
                if (_confettiSince < 0) _confettiSince = Runtime.Time.Time;
                if (Runtime.Time.Time - _confettiSince >= ConfettiSeconds) Runtime.Time.Paused = true;
            }
            if (_frames == 3) Runtime.Input.PointerDown(0, Press);
            if (_frames == 6 && side != 0) Runtime.Input.PointerMove(0, Press + new Vector2(side * Drag, 0));
            if (_frames == 6 && side == 0)
            {
                Runtime.Input.PointerUp(0, Press);
                Ostrel.Root.LiveEntity!.Game!.Fight!.PlayerEntity!.View.DoFinish();
            }
        }
    }
}
