/*
 * Drives the interface through simulated frames and checks which button gets a press, a click, the
 * selection or the focus. The pointer helpers of UIScreen pass one input on and step the host a
 * frame, so the asserts after them see that frame's result. Where a test moves things by hand, it
 * steps the host first, so that the press meets the new placement. xUnit builds a new instance for
 * each case, so clicks and selection do not carry over.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIEventSystemTests : IDisposable
{
    private readonly UIScreen _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Columns: the reason, a change to the screen, where the finger goes down and up, then the
    /// clicks expected on A and B. A button is 200 units at half scale, so 100 px square: a release
    /// 40 px off centre is inside the 50 px half-width and still counts.
    /// </summary>
    public static TheoryData<string, Action<UIScreen>, Vector2, Vector2, int, int> Presses => new()
    {
        { "press and release on the same button", _ => { }, UIScreen.AAt, UIScreen.AAt, 1, 0 },
        { "release a little off centre, still on it", _ => { }, UIScreen.AAt, UIScreen.AAt + new Vector2(40, -40), 1, 0 },
        { "press on A, release on B", _ => { }, UIScreen.AAt, UIScreen.BAt, 0, 0 },
        { "press on A, release on empty screen", _ => { }, UIScreen.AAt, UIScreen.EmptyAt, 0, 0 },
        { "press on empty screen, release on A", _ => { }, UIScreen.EmptyAt, UIScreen.AAt, 0, 0 },
        { "A not interactable", s => s.A.Interactable = false, UIScreen.AAt, UIScreen.AAt, 0, 0 },
        { "A in a group that takes no interaction", s => s.A.SceneObject.AddComponent<UICanvasGroup>().Interactable = false, UIScreen.AAt, UIScreen.AAt, 0, 0 },
        { "A under a group that lets fingers through", s => s.A.SceneObject.AddComponent<UICanvasGroup>().BlocksRaycasts = false, UIScreen.AAt, UIScreen.AAt, 0, 0 },
        { "a panel drawn over A takes the press", s => { var o = new SceneObject("Cover", s.Canvas.Transform); o.AddComponent<RectNode>().Stretch(); o.AddComponent<UIImage>(); }, UIScreen.AAt, UIScreen.AAt, 0, 0 },
        { "B drawn over A's place gets it", s => s.B.GetComponent<RectNode>()!.AnchorMin = s.B.GetComponent<RectNode>()!.AnchorMax = new Vector2(0.25f, 0.5f), UIScreen.AAt, UIScreen.AAt, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_is_a_press_and_a_release_on_the_same_interactable_button(string because, Action<UIScreen> arrange, Vector2 down, Vector2 up, int aClicks, int bClicks)
    {
        // The change gets a frame of its own, so a cover or a moved B is laid out before the
        // finger goes down. B was created after A, so it is drawn on top once both share a place.
        arrange(_ui);
        _ui.Host.Step();
        int a = 0, b = 0;
        _ui.A.Clicked += () => a++;
        _ui.B.Clicked += () => b++;
        _ui.Down(down);
        _ui.Up(up);
        Assert.True((aClicks, bClicks) == (a, b), $"{because}: A {a}, B {b}");
    }

    [Fact]
    public void A_button_hidden_while_held_gets_no_click_and_lets_go_of_its_press()
    {
        int clicks = 0;
        _ui.A.Clicked += () => clicks++;
        _ui.Down(UIScreen.AAt);
        Assert.True(_ui.A.IsPressed);
        _ui.A.SceneObject.SetActive(false);
        // No frame passes between hiding and this assert: the press is dropped within SetActive,
        // not at the next Step. The release then finds no held button, although it lands where A
        // was.
        Assert.False(_ui.A.IsPressed);
        _ui.Up(UIScreen.AAt);
        Assert.Equal(0, clicks);
        Assert.Null(_ui.Runtime.UI.Selected);
    }

    [Fact]
    public void A_press_selects_the_button_and_keeps_it_selected_until_a_press_elsewhere()
    {
        var ui = _ui.Runtime.UI;
        _ui.Down(UIScreen.AAt);
        Assert.Same(_ui.A, ui.Selected);
        _ui.Up(UIScreen.AAt);
        Assert.Same(_ui.A, ui.Selected);
        _ui.Down(UIScreen.BAt);
        Assert.Same(_ui.B, ui.Selected);
        _ui.Up(UIScreen.BAt);
        // The panel is an image with no button on it, so a press there leaves nothing selected.
        _ui.Down(UIScreen.PanelAt);
        Assert.Null(ui.Selected);
        _ui.Up(UIScreen.PanelAt);
        _ui.Down(UIScreen.AAt);
        _ui.Up(UIScreen.AAt);
        _ui.A.Interactable = false;
        _ui.Down(UIScreen.AAt);
        Assert.Null(ui.Selected);
    }

    [Fact]
    public void A_finger_is_over_the_interface_on_any_drawn_widget_and_each_finger_is_told_apart()
    {
        var ui = _ui.Runtime.UI;
        // Fingers 0 and 2 go down in the same frame with a gap at 1, so an id cannot be mistaken
        // for a count of fingers.
        _ui.Runtime.Input.PointerDown(0, UIScreen.PanelAt);
        _ui.Runtime.Input.PointerDown(2, UIScreen.EmptyAt);
        _ui.Host.Step();
        Assert.True(ui.IsPointerOverUI(0));
        Assert.False(ui.IsPointerOverUI(2));
        Assert.False(ui.IsPointerOverUI(1)); // no such finger
        _ui.Move(UIScreen.EmptyAt, finger: 0);
        Assert.False(ui.IsPointerOverUI(0));
        _ui.Panel.RaycastTarget = false;
        _ui.Move(UIScreen.PanelAt, finger: 0);
        Assert.False(ui.IsPointerOverUI(0));
        _ui.Up(UIScreen.PanelAt, finger: 0);
        _ui.Host.Step();
        Assert.False(ui.IsPointerOverUI(0)); // lifted
    }

    [Fact]
    public void Buttons_are_placed_by_the_layout_every_frame_so_a_moved_button_is_tapped_at_its_new_place()
    {
        int clicks = 0;
        _ui.A.Clicked += () => clicks++;
        var node = _ui.A.GetComponent<RectNode>()!;
        node.AnchorMin = node.AnchorMax = new Vector2(0.5f, 0.1f);
        _ui.Host.Step();
        // Anchor y counts up from the bottom while screen y counts down: the centre is at 540 *
        // 0.5 = 270 and 960 * 0.9 = 864, and taking off half of 100 px gives 220 and 814.
        Assert.Equal(new UIRect(220, 814, 100, 100), node.ScreenRect);
        _ui.Host.Host.Tap(UIScreen.AAt);
        Assert.Equal(0, clicks);
        _ui.Host.Host.Tap(node.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_pressed_button_shrinks_and_its_image_sinks_until_released()
    {
        var node = _ui.A.GetComponent<RectNode>()!;
        var image = _ui.A.GetComponent<UIImage>()!;
        var before = node.ScreenRect;
        _ui.Down(UIScreen.AAt);
        Assert.True(image.Sunk);
        Assert.Equal(before.Width * _ui.A.PressedScale, node.ScreenRect.Width, 3);
        Assert.Equal(before.Center, node.ScreenRect.Center);
        _ui.Up(UIScreen.AAt);
        Assert.False(image.Sunk);
        Assert.Equal(before, node.ScreenRect);
    }

    [Fact]
    public void The_submit_key_clicks_the_focused_button_and_is_a_plain_tap_otherwise()
    {
        var ui = _ui.Runtime.UI;
        int a = 0, b = 0;
        _ui.A.Clicked += () => a++;
        _ui.B.Clicked += () => b++;

        // Nothing has the focus, so the key is reported as a tap, and for one frame: the next Step
        // clears it.
        _ui.Runtime.Input.Submit();
        _ui.Host.Step();
        Assert.True(ui.TapKeyThisFrame);
        _ui.Host.Step();
        Assert.False(ui.TapKeyThisFrame);

        // A pressed button is selected, not focused: the key still taps.
        _ui.Down(UIScreen.AAt);
        _ui.Up(UIScreen.AAt);
        _ui.Runtime.Input.Submit();
        _ui.Host.Step();
        Assert.True(ui.TapKeyThisFrame);
        Assert.Equal(1, a);

        Assert.True(ui.MoveFocus(Vector2.Zero)); // nothing focused yet: the top-left button
        Assert.Same(_ui.A, ui.Focused);
        Assert.True(ui.MoveFocus(Vector2.UnitX));
        Assert.Same(_ui.B, ui.Focused);
        // B has no button to its right: MoveFocus returns false and leaves the focus on B, which
        // the submit below then clicks.
        Assert.False(ui.MoveFocus(Vector2.UnitX));
        _ui.Runtime.Input.Submit();
        _ui.Host.Step();
        Assert.False(ui.TapKeyThisFrame);
        Assert.Equal((1, 1), (a, b));
        // B had the focus, but as it now takes no interaction the key falls back to a tap and b
        // stays at 1.
        _ui.B.Interactable = false;
        _ui.Runtime.Input.Submit();
        _ui.Host.Step();
        Assert.True(ui.TapKeyThisFrame);
        Assert.Equal((1, 1), (a, b));
    }

    [Fact]
    public void Dragging_inside_a_list_scrolls_it_and_lets_go_of_the_button_it_began_on()
    {
        var view = new SceneObject("View", _ui.Canvas.Transform);
        view.AddComponent<RectNode>().Stretch(100); // 50 px in from every edge
        view.AddComponent<UIImage>();
        view.AddComponent<UIMask>();
        var scroll = view.AddComponent<UIScrollView>();
        var content = new SceneObject("Content", view.Transform);
        scroll.Content = content.AddComponent<RectNode>();
        var grid = content.AddComponent<UIGridLayout>();
        grid.Columns = 2;
        grid.CellSize = new Vector2(400, 400);
        grid.Spacing = new Vector2(40, 40);
        grid.FitHeight = true;
        var cells = new List<UIButton>();
        for (int i = 0; i < 10; i++) cells.Add(_ui.Button("Cell" + i, Vector2.Zero, content));
        _ui.Host.Step();

        // 5 rows of 400 with 40 between: 2160 units, 1720 shown, so it scrolls by up to 440.
        Assert.Equal(440f, scroll.MaxOffset, 2);
        // The view is 440 px wide, 880 units; two columns and a gap take 840, so the row starts 20
        // units, 10 px, inside the view's left edge at 50.
        var first = cells[0].GetComponent<RectNode>()!;
        Assert.Equal(new UIRect(60, 50, 200, 200), first.ScreenRect);

        int clicks = 0;
        cells[0].Clicked += () => clicks++;
        _ui.Down(new Vector2(110, 100));
        Assert.True(cells[0].IsPressed);
        _ui.Move(new Vector2(110, 60)); // 40 px up: past the threshold of 24 units (12 px)
        Assert.False(cells[0].IsPressed);
        // The finger asks for more than the list has left, so the offset stops at MaxOffset. Those
        // 440 units are 220 px, which takes the first cell from y = 50 to -170.
        _ui.Move(new Vector2(110, -400)); // far past the end
        _ui.Up(new Vector2(110, -400));
        Assert.Equal(0, clicks);
        Assert.Equal(440f, scroll.Offset, 2);
        Assert.Equal(-170f, first.ScreenRect.Y, 2);

        // The first cell reaches y = 30 but the view clips it at 50: a finger above that hits nothing.
        Assert.Null(_ui.Runtime.UI.HitTest(new Vector2(110, 20)));
        // The second row began 440 units, 220 px, below the first, at y = 270; scrolled by the
        // same 220 it now starts at 50, so y = 60 is on cell 2.
        Assert.Same(cells[2].GetComponent<UIImage>(), _ui.Runtime.UI.HitTest(new Vector2(110, 60)));
    }
}
