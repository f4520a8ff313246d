/*
 * Checks by name alone which buttons the autoplay may press to leave a popup, using a bare button
 * on a named scene object.
 */
using Engine.Scene;
using Engine.UI;
using Game.Tests.Framework;
using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

public sealed class CloseControlTests
{
    /// <summary>
    /// "Closet" guards against matching by prefix, and the two "Ad" rows show that the prefix
    /// matters for Skip but not for Close.
    /// </summary>
    [Theory]
    [InlineData("Close", true)]
    [InlineData("Skip", true)]
    [InlineData("Ad Close", true)]
    [InlineData("Ad Skip", false)] // skipping a rewarded video would give its reward up
    [InlineData("Ad Card", false)]
    [InlineData("ShowAds", false)]
    [InlineData("Closet", false)]
    [InlineData("Next", false)]
    public void Only_close_and_skip_controls_are_taken_for_ways_out_of_a_popup_and_never_the_skip_of_a_rewarded_video(string name, bool expected)
    {
        using var engine = new EngineFixture();
        var button = new SceneObject(name).AddComponent<UIButton>();
        Assert.Equal(expected, ScreenButtons.IsCloseControl(button));
    }
}
