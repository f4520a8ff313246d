/*
 * Checks how InputState turns pointer events into one steady picture per frame. Events arrive
 * between frames and show up at the next BeginFrame, so each test raises some, begins a frame and
 * compares the touches or flags. A touch passes through its phases over several frames, even when
 * its events came together.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Core;

public class InputStateTests
{
    /// <summary>
    /// Begins the frame before reading, then writes each touch as finger, phase and X, so one
    /// string checks order, phase and place together.
    /// </summary>
    private static string Frame(InputState input)
    {
        input.BeginFrame();
        return string.Join(",", input.Touches.Select(t => $"{t.FingerId}:{t.Phase}@{t.Position.X}"));
    }

    [Fact]
    public void Touches_go_through_their_phases_one_frame_at_a_time()
    {
        var input = new InputState();
        input.PointerDown(0, new Vector2(10, 0));
        Assert.Equal("0:Began@10", Frame(input));
        Assert.Equal("0:Stationary@10", Frame(input));
        input.PointerMove(0, new Vector2(20, 0));
        input.PointerDown(1, new Vector2(5, 0));
        Assert.Equal("0:Moved@20,1:Began@5", Frame(input));
        input.PointerUp(0, new Vector2(25, 0));
        Assert.Equal("0:Ended@25,1:Stationary@5", Frame(input));
        // An ended touch is listed for one frame only, then leaves the list.
        Assert.Equal("1:Stationary@5", Frame(input));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_begins_then_ends_next_frame()
    {
        var input = new InputState();
        input.PointerDown(0, new Vector2(3, 0));
        // Both events come before a single BeginFrame; the release is held for the next frame so
        // that code looking once a frame still sees the press.
        input.PointerUp(0, new Vector2(3, 0));
        Assert.Equal("0:Began@3", Frame(input));
        Assert.Equal("0:Ended@3", Frame(input));
        Assert.Equal("", Frame(input));
        input.PointerMove(0, new Vector2(9, 0)); // a lifted finger's moves are ignored
        input.PointerUp(0, new Vector2(9, 0));
        Assert.Equal("", Frame(input));
    }

    [Fact]
    public void The_primary_pointer_goes_down_with_the_mouse_button_or_a_first_touch_only()
    {
        var input = new InputState();
        var primary = new List<bool>();
        // Notes the flag after each BeginFrame, giving one entry per call to compare at the end.
        void Frame() { input.BeginFrame(); primary.Add(input.PrimaryWentDown); }

        input.PointerDown(3, Vector2.Zero);
        Frame(); // a first touch
        input.PointerDown(4, Vector2.Zero);
        Frame(); // a second finger while one is down
        input.PointerDown(0, Vector2.Zero);
        Frame(); // the mouse button, whatever else is down
        Frame();
        input.PointerUp(0, Vector2.Zero);
        input.PointerUp(3, Vector2.Zero);
        input.PointerUp(4, Vector2.Zero);
        Frame();
        // A submit shows for one frame only and does not count as a primary press, so the last two
        // entries stay false.
        input.Submit();
        Frame();
        Assert.True(input.SubmitThisFrame);
        Frame();
        Assert.False(input.SubmitThisFrame);
        Assert.Equal(new[] { true, false, true, false, false, false, false }, primary);
    }
}
