/*
 * Checks an on-screen stick that appears under a finger, first its response curve alone and then
 * its handling of touches. The curve is called directly with an offset in pixels and a radius. The
 * other tests drive the stick through a UIScreen, which sends finger events to the running
 * interface and offers fixed spots on a button, a plain panel and empty space. They set the dead
 * zone to 0 and the exponent to 1 where they check amounts, so the deflection is simply the offset
 * divided by the radius.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scene;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public sealed class FloatingStickTests
{
    /// <summary>
    /// With a radius of 100 and a dead zone of 0.2, travel counts from 20 to 100: an offset of 60
    /// gives (60 - 20) / 80 = 0.5, and an exponent of 2 makes that 0.25. The length is capped at 1,
    /// the direction is kept, and y changes sign because screen y grows downwards.
    /// </summary>
    public static TheoryData<string, Vector2, float, float, Vector2> Responses => new()
    {
        { "inside the dead zone", new(10, 0), 0.2f, 1f, Vector2.Zero },
        { "on the dead zone's edge", new(0, 20), 0.2f, 1f, Vector2.Zero },
        { "halfway past the dead zone, linear", new(60, 0), 0.2f, 1f, new(0.5f, 0) },
        { "halfway past the dead zone, squared", new(-60, 0), 0.2f, 2f, new(-0.25f, 0) },
        { "finger up on the screen is stick up", new(0, -100), 0.2f, 1f, new(0, 1) },
        { "past the radius counts as the radius", new(300, 0), 0.2f, 1.5f, new(1, 0) },
        { "diagonal at full travel keeps its direction", new(60, 80), 0f, 1f, new(0.6f, -0.8f) },
        { "no dead zone, a tenth of the way", new(10, 0), 0f, 1f, new(0.1f, 0) },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public void Deflection_is_zero_in_the_dead_zone_and_follows_the_curve_up_to_the_radius(string because, Vector2 offset, float dead, float exponent, Vector2 expected)
    {
        // The radius is fixed at 100, so offsets in the table read as percentages of full travel.
        var got = FloatingStick.Response(offset, 100f, new StickSettings { DeadZone = dead, ResponseExponent = exponent });
        Assert.True(Vector2.Distance(expected, got) < 1e-4f, $"{because}: expected {expected}, got {got}");
    }

    [Fact]
    public void The_stick_appears_where_a_finger_goes_down_follows_it_and_vanishes_when_it_lifts()
    {
        using var ui = new UIScreen();
        var stick = ui.Runtime.Stick;
        stick.Settings = new StickSettings { DeadZone = 0f, ResponseExponent = 1f };
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.CurrentAmount);

        var down = UIScreen.EmptyAt;
        ui.Down(down);
        Assert.True(stick.IsHeld);
        Assert.Equal(down, stick.Origin);
        Assert.Equal(70f, stick.RadiusPixels, 3); // 140 units at half scale

        ui.Move(down + new Vector2(35, 0));
        // 35 of 70 pixels is half deflection.
        Assert.Equal(new Vector2(0.5f, 0), stick.CurrentAmount);

        ui.Move(down + new Vector2(140, 0)); // twice the radius: the centre is dragged along
        Assert.Equal(new Vector2(1, 0), stick.CurrentAmount);
        // The finger is 140 from the start and the stick reaches 70, so the centre follows by the
        // other 70 and the knob stays under the finger.
        Assert.Equal(down + new Vector2(70, 0), stick.Origin);
        Assert.Equal(down + new Vector2(140, 0), stick.Knob);

        ui.Up(down + new Vector2(140, 0));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.CurrentAmount);
    }

    [Fact]
    public void A_finger_on_a_button_does_not_take_the_stick_and_a_second_finger_does_not_steal_it()
    {
        using var ui = new UIScreen();
        var stick = ui.Runtime.Stick;
        ui.Down(UIScreen.AAt);
        Assert.False(stick.IsHeld);
        ui.Up(UIScreen.AAt);

        // A finger id other than the default is used, so the checks below tell which finger owns
        // the stick and not only that one does.
        ui.Down(UIScreen.PanelAt, finger: 1); // a plain picture is no button: the stick takes it
        Assert.Equal(1, stick.Finger);
        ui.Down(UIScreen.EmptyAt, finger: 2);
        Assert.Equal(1, stick.Finger);
        // The origin is checked as well, since the second press could move the stick without
        // changing its owner.
        Assert.Equal(UIScreen.PanelAt, stick.Origin);
    }

    [Fact]
    public void A_screen_that_takes_the_focus_lets_go_of_the_stick_until_the_finger_presses_again()
    {
        using var ui = new UIScreen();
        var stick = ui.Runtime.Stick;
        stick.Settings = new StickSettings { DeadZone = 0f, ResponseExponent = 1f };
        // A result screen over the game: its own canvas above, holding the focus while it shows.
        var screen = new SceneObject("Result", active: false);
        screen.AddComponent<UICanvas>().SortOrder = 10;
        var card = new SceneObject("Card", screen.Transform);
        card.AddComponent<RectNode>().Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        card.AddComponent<UIFocusScope>();
        ui.Button("Next", new Vector2(0.5f, 0.5f), card);

        ui.Down(UIScreen.EmptyAt);
        ui.Move(UIScreen.EmptyAt + new Vector2(35, 0));
        Assert.Equal(new Vector2(0.5f, 0), stick.CurrentAmount);

        screen.SetActive(true);
        // The step gives the interface a frame to notice the new focus before the stick is
        // checked.
        ui.Host.Step();
        Assert.False(stick.IsHeld);
        // The finger never lifted, so a stick that took hold again on a move would steer the game
        // behind the result screen.
        ui.Move(UIScreen.EmptyAt + new Vector2(70, 0)); // the same finger, still down, steers nothing
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, stick.CurrentAmount);
        ui.Up(UIScreen.EmptyAt + new Vector2(70, 0));

        screen.SetActive(false);
        // A new press is needed after the screen closes, and it works without a frame in between.
        ui.Down(UIScreen.EmptyAt);
        Assert.True(stick.IsHeld);
    }

    [Fact]
    public void Keys_and_gamepad_give_the_deflection_while_no_finger_holds_the_stick()
    {
        using var ui = new UIScreen();
        var stick = ui.Runtime.Stick;
        stick.Settings = new StickSettings { DeadZone = 0f, ResponseExponent = 1f };
        ui.Runtime.Input.StickAxis = new Vector2(1, 1);
        ui.Host.Step();
        // The axis (1, 1) is about 1.41 long and is cut to length 1, so a diagonal on the keys is
        // no stronger than a straight push.
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(1, 1)), stick.CurrentAmount) < 1e-5f);

        ui.Down(UIScreen.EmptyAt);
        ui.Move(UIScreen.EmptyAt + new Vector2(0, 35)); // finger down the screen
        // The finger overrides the axis completely: half the radius downwards gives exactly (0,
        // -0.5), with nothing of (1, 1) mixed in.
        Assert.Equal(new Vector2(0, -0.5f), stick.CurrentAmount);
        ui.Up(UIScreen.EmptyAt);
        // The axis was never reset, so it takes over again as soon as the finger lifts.
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(1, 1)), stick.CurrentAmount) < 1e-5f);
    }
}
