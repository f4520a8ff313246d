/*
 * Drives keyboard focus through a headless screen and checks which button the event system holds
 * afterwards. Popup lays a second canvas with a focus scope over the screen's own buttons, so
 * tests can tell whether focus stays inside. Input is queued on the runtime and takes effect when
 * the host steps a frame, so each key is followed by a step before the focus is read.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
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
            // Built inactive, so the popup's canvas, scope and buttons exist before a test shows
            // them all at once with SetActive.
            Root = new SceneObject("Popup", active: false);
            Root.AddComponent<UICanvas>().SortOrder = 10;
            var card = new SceneObject("Card", Root.Transform);
            card.AddComponent<RectNode>().Stretch();
            Scope = card.AddComponent<UIFocusScope>();
            // Y grows upward: Help at 0.1 lies below the other two at 0.3, so a move along -Y from
            // Cancel reaches it.
            Ok = Screen.Button("Ok", new Vector2(0.3f, 0.3f), card);
            Cancel = Screen.Button("Cancel", new Vector2(0.7f, 0.3f), card);
            Help = Screen.Button("Help", new Vector2(0.5f, 0.1f), card);
        }

        public EngineRuntime Runtime => Screen.Runtime;

        public UIEventSystem UI => Screen.Runtime.UI;

        /// <summary>
        /// Queues one arrow move and runs the frame that handles it, so the focus can be checked
        /// straight after the call.
        /// </summary>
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
        // A holds the focus first, which shows that the popup takes it over rather than filling an
        // empty one.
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

        // Hiding the root ends the scope, and after the next step nothing is focused, not even A,
        // which had the focus before the popup.
        p.Root.SetActive(false);
        p.Screen.Host.Step();
        Assert.Null(p.UI.ActiveScope);
        Assert.Null(p.UI.Focused);
    }

    [Fact]
    public void The_scope_first_widget_takes_the_focus_and_a_new_one_when_the_focused_one_goes()
    {
        using var p = new Popup();
        // Without this the scope would start at OK, its top-left widget. Once Cancel is hidden it
        // can't hold the focus, and OK gets it on the next step though First still names Cancel.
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
        // The same arrow that did nothing before now moves from A to B, because arrows need a
        // focused widget to start from when no scope is active.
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
        // OK already has the focus as the popup opens, so the first Tab gives Cancel. The third
        // wraps from Help to OK, and the fourth shows the cycle repeating. One Tab backward from
        // Cancel then returns to OK.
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
        // Two separate events append to one list, so its order shows which the click raises first,
        // whatever the order of subscription.
        ui.Runtime.UI.Clicked += b => order.Add("system:" + b.SceneObject.Name);
        ui.B.Clicked += () => order.Add("button");
        ui.Down(UIScreen.BAt);
        ui.Up(UIScreen.BAt);
        Assert.Equal(new[] { "system:B", "button" }, order);
    }
}
