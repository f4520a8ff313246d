using System.Numerics;
using Engine.UI;
using Game.Tests.App;
using Ostrel.Platform.Ads;

namespace Game.Tests.Comfort;

public class WindowFitTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 540, 960 }, // the portrait window the layouts are drawn for
        { 600, 960 }, // a little wider than it
        { 800, 1000 },
        { 1280, 1024 }, // a 5:4 screen, full
        { 1200, 700 }, // landscape
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_open_shop_keeps_its_video_button_above_the_ad_banner_in_a_window_of_any_shape(int width, int height)
    {
        using var run = new GameRun().Start();
        run.Runtime.Input.ScreenSize = new Vector2(width, height);
        run.Root.isShown.Value = true;
        run.Host.Step(240); // the banner has loaded and the card has popped in

        var banner = AdMediator.Bind(run.Runtime).Overlay!.Banner.SceneObject.GetComponent<RectNode>()!.ScreenRect;
        var video = run.Root.Shop!.View!.rewardedAdButton.SceneObject.GetComponent<RectNode>()!.ScreenRect;
        Assert.True(banner.Height > 0, "no banner laid out");
        Assert.True(video.Bottom <= banner.Y, $"the shop's video button reaches {video.Bottom:0} px, under the banner's top at {banner.Y:0} px");
    }
}
