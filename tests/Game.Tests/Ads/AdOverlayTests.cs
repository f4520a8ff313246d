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
        f.StepSeconds(f.Settings.cardGuardMilliseconds / 1000.0); // a card just shown takes no taps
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
        f.StepSeconds(f.Settings.cardGuardMilliseconds / 1000.0);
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

    // A near miss round the control, in widths of the control: beside it, below it, and where a skip control once sat (left of the close).
    public static TheoryData<string, float, float> NearMisses => new()
    {
        { "just left of it", -0.9f, 0f },
        { "just below it", 0f, 0.9f },
        { "a hand's breadth left, where the skip once was", -1.14f, 0f },
        { "down and left of it", -0.8f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(NearMisses))]
    public void A_rewarded_cards_skip_and_close_keep_one_place_and_a_press_just_beside_them_is_no_click(string where, float dx, float dy)
    {
        using var f = new AdsFixture(s => s.rewardedSeconds = 3);
        f.StartLoaded();
        var overlay = f.Mediator.Overlay!;
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
        f.StepSeconds(f.Settings.cardGuardMilliseconds / 1000.0 + 0.1);
        var ad = f.Mediator.Showing!;
        var skip = Assert.IsType<UIButton>(overlay.SkipButton).GetComponent<RectNode>()!.ScreenRect;
        // The seconds are said once: in the status line, not in a badge as well.
        var drawn = f.Runtime.UI.DrawList.Select(d => d.Graphic).OfType<UIText>().ToArray();
        Assert.Contains(drawn, t => t.Text == $"Reward in {ad.SecondsLeft} s");
        Assert.DoesNotContain(drawn, t => t.Text == ad.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var miss = skip.Center + new Vector2(dx * skip.Width, dy * skip.Height);
        f.Host.Tap(miss);
        f.Step();
        f.StepSeconds(3);
        var close = Assert.IsType<UIButton>(overlay.CloseButton).GetComponent<RectNode>()!.ScreenRect;
        f.Host.Tap(miss);
        f.Step();

        Assert.Equal(skip, close);
        Assert.Same(ad, f.Mediator.Showing);
        Assert.True(ad.Clicks == 0, $"a press {where} was taken for a click on the ad");
    }

    // When a finger goes down and comes up on the card, in milliseconds of the card being shown (a press
    // below zero began before it opened), and whether that is a click on the ad. The guard is 400 ms.
    public static TheoryData<string, int, int, int> GuardedTaps => new()
    {
        { "a tap as the card appears", 0, 17, 0 },
        { "a press begun just under the guard, lifted after it", 399, 600, 0 },
        { "a tap just after the guard", 401, 418, 1 },
        { "a press begun before the card opened, lifted on it after the guard", -17, 600, 0 },
    };

    [Theory]
    [MemberData(nameof(GuardedTaps))]
    public void A_card_ignores_presses_that_begin_before_its_guard_has_passed(string what, int downAt, int upAt, int clicks)
    {
        using var f = new AdsFixture(s => s.cardGuardMilliseconds = 400);
        f.StartLoaded();
        var centre = f.Runtime.Input.ScreenSize / 2;
        if (downAt < 0) Press(f, () => f.Runtime.Input.PointerDown(0, centre));
        f.Mediator.ShowInterstitial(f.Settings.interstitialAdUnitId);
        var ad = f.Mediator.Showing!;
        if (downAt >= 0)
        {
            RunFor(f, downAt);
            Press(f, () => f.Runtime.Input.PointerDown(0, centre));
        }
        RunFor(f, upAt - Math.Max(downAt, 0));
        Press(f, () => f.Runtime.Input.PointerUp(0, centre));
        f.Step();

        Assert.Same(ad, f.Mediator.Showing);
        Assert.True(clicks == ad.Clicks, $"{what}: {ad.Clicks} clicks");
        // The press went to the card (or the pane over it), never to the game behind.
        Assert.False(f.Runtime.UI.Stick.IsHeld);
    }

    [Fact]
    public void The_submit_key_does_nothing_on_a_rewarded_card_until_its_guard_has_passed()
    {
        using var f = new AdsFixture(s => s.cardGuardMilliseconds = 400);
        f.StartLoaded();
        f.Mediator.ShowRewardedAd(f.Settings.rewardedAdUnitId);
        var overlay = f.Mediator.Overlay!;
        RunFor(f, 300);
        Assert.Same(overlay.SkipButton, f.Runtime.UI.Focused);
        Press(f, f.Runtime.Input.Submit);
        f.Step();
        Assert.NotNull(f.Mediator.Showing);

        RunFor(f, 101);
        Press(f, f.Runtime.Input.Submit);
        f.Step();
        Assert.Null(f.Mediator.Showing);
    }

    // Input given now is read by a frame that covers no time, so it lands at exactly this moment.
    private static void Press(AdsFixture f, Action input)
    {
        input();
        f.Runtime.Step(0);
    }

    // Frames of at most a tenth of a second (under the loop's stall cap) until the time has passed.
    private static void RunFor(AdsFixture f, int milliseconds)
    {
        for (int left = milliseconds; left > 0; left -= 100) f.Runtime.Step(Math.Min(left, 100) / 1000.0);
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
