using System.Numerics;

namespace Engine.Raylib.Tests;

public class StickFlickTests
{
    [Fact]
    public void A_stick_flick_moves_the_focus_once_per_push_in_the_way_it_was_pushed()
    {
        // The stick as gamepads report it (+Y down), frame by frame, and the focus moves that come of it (+Y up).
        var frames = new (Vector2 Stick, Vector2 Move)[]
        {
            (new(0.1f, 0.1f), Vector2.Zero), // resting
            (new(0.5f, 0f), Vector2.Zero), // not far enough yet
            (new(0.8f, 0.2f), Vector2.UnitX), // out to the right
            (new(0.95f, 0f), Vector2.Zero), // held out: no repeat
            (new(0.4f, 0f), Vector2.Zero), // on its way back, not yet at rest
            (new(0.1f, 0f), Vector2.Zero), // at rest
            (new(0.2f, 0.9f), -Vector2.UnitY), // pulled down
            (new(0f, 0f), Vector2.Zero),
            (new(-0.7f, -0.65f), -Vector2.UnitX), // mostly left
        };
        bool @out = false;
        foreach (var (stick, move) in frames) Assert.Equal(move, NavigationKeys.StickFlick(stick, ref @out));
    }
}
