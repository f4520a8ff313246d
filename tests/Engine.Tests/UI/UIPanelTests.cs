/*
 * Checks when a UIPanel raises Shown and Hidden and how its pop animation runs. Panels are made
 * inactive, so the handlers and PopIn are in place before SetActive first shows them; the pop then
 * advances as the host steps frames.
 */
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIPanelTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_panel_says_each_time_it_is_shown_and_hidden_with_its_parent_or_itself()
    {
        var screen = new SceneObject("Screen");
        var panelObj = new SceneObject("Panel", screen.Transform, active: false);
        var panel = panelObj.AddComponent<UIPanel>();
        var said = new List<string>();
        panel.Shown += () => said.Add("shown");
        panel.Hidden += () => said.Add("hidden");

        panelObj.SetActive(true);
        screen.SetActive(false); // hidden with its parent
        // The panel's own active flag was left on while its parent was off, so turning the parent
        // on shows it again.
        screen.SetActive(true);
        panelObj.SetActive(false);
        panelObj.SetActive(false); // no change, nothing said

        Assert.Equal(new[] { "shown", "hidden", "shown", "hidden" }, said);
    }

    [Fact]
    public void A_popping_panel_grows_from_four_fifths_past_its_size_and_settles_at_it()
    {
        var o = new SceneObject("Card", active: false);
        var panel = o.AddComponent<UIPanel>();
        panel.PopIn = true;
        o.SetActive(true);
        // The start scale is set within SetActive, before a frame has run, so the card does not
        // begin at full size.
        Assert.Equal(0.8f, o.Transform.LocalScale.X, 3);

        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            _host.Step();
            peak = MathF.Max(peak, o.Transform.LocalScale.X);
        }
        Assert.True(peak > 1.01f, $"no overshoot: peak {peak}");
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);

        // Hidden halfway through a pop, it is left at its full size, not stuck small.
        o.SetActive(false);
        o.SetActive(true);
        _host.Step(3);
        Assert.NotEqual(1f, o.Transform.LocalScale.X);
        o.SetActive(false);
        Assert.Equal(1f, o.Transform.LocalScale.X, 4);
    }
}
