using System.Numerics;
using Engine.UI;
using Ostrel.Platform.Ads;

namespace Game.Tests.Ads;

/// <summary>The ad cards as a person meets them: laid out without a window, pressed through the interface.</summary>
public class AdOverlayTests
{
    private static void Tap(AdsFixture f, UIButton button) => f.Host.Tap(button.SceneObject.GetComponent<RectNode>()!.ScreenRect.Center);

    [Fact]
    public void A_person_taps_an_interstitial_card_then_closes_it_once_the_close_button_appears()
    {
        using var f = new AdsFixture(s => s.interstitialCloseSeconds = 5);
        f.StartLoaded();
        var overlay = f.Mediator.Overlay!;
        f.InterShowTime.Value = true;
        f.Finish.Notify();
        f.Step(2);
        Assert.Null(overlay.CloseButton);
        Assert.Null(overlay.SkipButton);
        Tap(f, overlay.ActionButton);
        Assert.Equal(1, f.Mediator.Showing!.Clicks);
        // The card covers the game: a press anywhere is over the interface.
        f.Runtime.Input.PointerDown(0, new Vector2(20, 300));
        f.Step();
        Assert.True(f.Runtime.UI.IsPointerOverUI(0));
        f.Runtime.Input.PointerUp(0, new Vector2(20, 300));
        f.Step();

        f.StepSeconds(5);
        var close = Assert.IsType<UIButton>(overlay.CloseButton);
        Tap(f, close);
        Assert.Null(f.Mediator.Showing);
        f.Step();
        Assert.Equal(new[]
        {
            "video_ads_available success interstitial ad_on_win",
            "video_ads_started start interstitial ad_on_win",
            "video_ads_watch clicked interstitial ad_on_win",
        }, f.ReportLines());

        // Closed, it leaves nothing over the game but the banner.
        f.Runtime.Input.PointerDown(0, new Vector2(270, 400));
        f.Step();
        Assert.False(f.Runtime.UI.IsPointerOverUI(0));
        f.Runtime.Input.PointerUp(0, new Vector2(270, 400));
        f.Step();
    }

    [Fact]
    public void A_rewarded_card_skipped_pays_nothing_and_one_closed_after_its_countdown_pays()
    {
        using var f = new AdsFixture(s => s.rewardedSeconds = 10);
        f.StartLoaded();
        var overlay = f.Mediator.Overlay!;
        int rewards = 0;
        f.RewardedVideoShown.Subscribe(() => rewards++);

        f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
        f.Step(2);
        Assert.Null(overlay.CloseButton);
        Tap(f, Assert.IsType<UIButton>(overlay.SkipButton));
        f.StepSeconds(1);
        Assert.Equal(0, rewards);
        Assert.Null(f.Mediator.Showing);

        f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
        f.StepSeconds(10);
        Assert.Null(overlay.SkipButton);
        Tap(f, Assert.IsType<UIButton>(overlay.CloseButton));
        f.Step();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_banner_strip_lies_along_the_bottom_of_the_window_and_a_tap_on_it_is_a_banner_click()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        var rect = f.Mediator.Overlay!.Banner.SceneObject.GetComponent<RectNode>()!.ScreenRect;
        var screen = f.Runtime.Input.ScreenSize;
        Assert.Equal((0f, screen.Y, screen.X), (rect.X, rect.Bottom, rect.Width));
        Assert.Equal(AdOverlayView.BannerHeight * screen.X / 1080f, rect.Height, 1);
        int clicks = 0;
        f.Mediator.BannerClicked += _ => clicks++;
        f.Host.Tap(new Vector2(rect.X + 200, rect.Center.Y));
        f.Step();
        Assert.Equal(1, clicks);
    }
}
