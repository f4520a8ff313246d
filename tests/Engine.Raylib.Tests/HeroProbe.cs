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

    private sealed class Driver(int side) : SceneComponent
    {
        private int _frames;

        protected override void Update()
        {
            _frames++;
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
