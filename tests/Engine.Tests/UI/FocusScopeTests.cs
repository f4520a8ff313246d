using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class FocusScopeTests
{
    /// <summary>The screen's two buttons under a popup on a canvas above: OK on the left, Cancel on the right, Help below them.</summary>
    private sealed class Popup : IDisposable
    {
        public readonly UIScreen Screen = new();
        public readonly SceneObject Root;
        public readonly UIFocusScope Scope;
        public readonly UIButton Ok, Cancel, Help;

        public Popup()
        {
            Root = new SceneObject("Popup", active: false);
            Root.AddComponent<UICanvas>().SortOrder = 10;
            var card = new SceneObject("Card", Root.Transform);
            card.AddComponent<RectNode>().Stretch();
            Scope = card.AddComponent<UIFocusScope>();
            Ok = Screen.Button("Ok", new Vector2(0.3f, 0.3f), card);
            Cancel = Screen.Button("Cancel", new Vector2(0.7f, 0.3f), card);
            Help = Screen.Button("Help", new Vector2(0.5f, 0.1f), card);
        }

        public EngineRuntime Runtime => Screen.Runtime;

        public UIEventSystem UI => Screen.Runtime.UI;

        public void Key(Vector2 direction)
        {
            Runtime.Input.Navigate(direction);
            Screen.Host.Step();
        }

        public void Dispose() => Screen.Dispose();
    }

    [Fact]
    public void A_popup_takes_the_focus_as_it_shows_keeps_it_inside_and_hands_it_back_when_it_goes()
    {
        using var p = new Popup();
        p.UI.Focus(p.Screen.A);
        p.Root.SetActive(true);
        p.Screen.Host.Step();
        Assert.Same(p.Scope, p.UI.ActiveScope);
        Assert.Same(p.Ok, p.UI.Focused); // its top-left widget
        p.Key(-Vector2.UnitX); // nothing of the popup lies left of OK: the screen's buttons below are out of reach
        Assert.Same(p.Ok, p.UI.Focused);
        p.Key(Vector2.UnitX);
        Assert.Same(p.Cancel, p.UI.Focused);
        p.Key(-Vector2.UnitY);
        Assert.Same(p.Help, p.UI.Focused);

        int clicks = 0;
        p.Help.Clicked += () => clicks++;
        p.Runtime.Input.Submit();
        p.Screen.Host.Step();
        Assert.Equal(1, clicks);

        p.Root.SetActive(false);
        p.Screen.Host.Step();
        Assert.Null(p.UI.ActiveScope);
        Assert.Null(p.UI.Focused);
    }

    [Fact]
    public void The_scope_first_widget_takes_the_focus_and_a_new_one_when_the_focused_one_goes()
    {
        using var p = new Popup();
        p.Scope.First = p.Cancel;
        p.Root.SetActive(true);
        p.Screen.Host.Step();
        Assert.Same(p.Cancel, p.UI.Focused);
        // The focused button is swapped for another (as a result screen swaps its button set).
        p.Cancel.SceneObject.SetActive(false);
        p.Screen.Host.Step();
        Assert.Same(p.Ok, p.UI.Focused);
    }

    [Fact]
    public void Without_a_scope_the_arrows_leave_the_focus_alone_until_tab_gives_it()
    {
        using var ui = new UIScreen();
        ui.Runtime.Input.Navigate(Vector2.UnitX); // the arrows also steer the hero
        ui.Host.Step();
        Assert.Null(ui.Runtime.UI.Focused);
        ui.Runtime.Input.Tab(backward: false);
        ui.Host.Step();
        Assert.Same(ui.A, ui.Runtime.UI.Focused);
        ui.Runtime.Input.Navigate(Vector2.UnitX);
        ui.Host.Step();
        Assert.Same(ui.B, ui.Runtime.UI.Focused);
    }

    [Fact]
    public void Tab_walks_the_widgets_in_reading_order_and_wraps_round()
    {
        using var p = new Popup();
        p.Root.SetActive(true);
        p.Screen.Host.Step();
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            p.Runtime.Input.Tab(backward: false);
            p.Screen.Host.Step();
            seen.Add(p.UI.Focused!.SceneObject.Name);
        }
        Assert.Equal(new[] { "Cancel", "Help", "Ok", "Cancel" }, seen);
        p.Runtime.Input.Tab(backward: true);
        p.Screen.Host.Step();
        Assert.Same(p.Ok, p.UI.Focused);
    }

    [Fact]
    public void Every_click_is_told_to_the_event_system_first()
    {
        using var ui = new UIScreen();
        var order = new List<string>();
        ui.Runtime.UI.Clicked += b => order.Add("system:" + b.SceneObject.Name);
        ui.B.Clicked += () => order.Add("button");
        ui.Down(UIScreen.BAt);
        ui.Up(UIScreen.BAt);
        Assert.Equal(new[] { "system:B", "button" }, order);
    }
}

public class PortraitColumnTests
{
    public static TheoryData<float, float, float, float, float> Windows => new()
    {
        // width, height -> column left, column width (pixels), scale: the blend of the column's
        // width and height ratios, sqrt(column width / 1080 * height / 1920).
        { 540, 960, 0, 540, 0.5f }, // narrower than the column: the whole window
        { 960, 540, 300, 360, 0.30619f },
        { 1920, 1080, 600, 720, 0.61237f },
        { 600, 800, 33.333f, 533.333f, 0.45361f },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_canvas_keeps_its_portrait_column_in_a_wide_window_and_its_backdrop_covers_all(float width, float height, float left, float columnWidth, float scale)
    {
        using var host = new TestHost();
        host.Runtime.Input.ScreenSize = new Vector2(width, height);
        var canvas = new SceneObject("Canvas");
        var c = canvas.AddComponent<UICanvas>();
        c.MaxAspect = 2f / 3f;
        var backdrop = new SceneObject("Dim", canvas.Transform).AddComponent<RectNode>();
        backdrop.FillWindow = true;
        var bar = new SceneObject("TopBar", canvas.Transform).AddComponent<RectNode>();
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 100);
        host.Step();

        Assert.Equal(scale, c.ScaleFactor, 3);
        Assert.Equal(left, bar.ScreenRect.X, 1);
        Assert.Equal(columnWidth, bar.ScreenRect.Width, 1);
        Assert.Equal(0f, bar.ScreenRect.Y, 1);
        Assert.Equal(100 * scale, bar.ScreenRect.Height, 1);
        var r = backdrop.ScreenRect;
        Assert.Equal((0f, 0f, width, height), (MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2)));
    }
}
