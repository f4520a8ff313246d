/*
 * Raises the game's signals on a fixture with stepped time and checks what the ads do in answer:
 * report lines, rewards, the InterShowTime flag and the ad on show. Most tests start up, clear the
 * reports, raise a signal such as Finish or NeedToShowRewardedVideo, step time, close the ad and
 * compare the lines in order. InterShowTime must be true for a win to lead to an interstitial;
 * RealodAds clears it and begins a 40 s wait, and a paid reward begins one too. Tests not
 * concerned with that wait set the flag by hand.
 */
using Ostrel.Platform.Ads;

namespace Game.Tests.Ads;

public class AdsControllerTests
{
    /// <summary>
    /// Events are seen on frame boundaries, so a time taken from the clock can run late by a frame
    /// or so. The upper bounds below therefore add two or three of these.
    /// </summary>
    private const double Frame = 1.0 / 60;

    // Frame times add up with a little rounding.
    private const double Eps = 1e-4;

    /// <summary>
    /// Each delay is measured from the event before it, not from the start, so lateness in one
    /// stage does not eat into the bounds of the next.
    /// </summary>
    [Fact]
    public void Start_up_shows_the_bottom_banner_at_once_loads_interstitials_3_s_later_and_rewarded_videos_2_s_after_that()
    {
        using var f = new AdsFixture();
        // Minus one stands for "not yet", so an event at time zero would still count as having
        // happened.
        double initialised = -1, interstitialReady = -1;
        f.Mediator.SdkInitialized += _ => initialised = f.Now;
        f.Start();
        Assert.Equal(f.Settings.sdkKey, f.Mediator.SdkKey);
        f.StepUntil(() => initialised >= 0, 1);
        Assert.True(f.Mediator.BannerVisible);
        Assert.Equal(BannerPosition.BottomCenter, f.Mediator.BannerPosition);
        Assert.Equal("true", f.Mediator.BannerParameters["adaptive_banner"]);
        Assert.Equal(Engine.Rendering.Color.White, f.Mediator.BannerBackground);

        f.StepUntil(() => f.Mediator.IsInterstitialReady(f.Settings.interstitialAdUnitId), 10);
        interstitialReady = f.Now;
        // Fixes the order as well as the delays: the rewarded video must still be missing at the
        // moment the interstitial becomes ready.
        Assert.False(f.RewardedVideoReady.Value);
        f.StepUntil(() => f.RewardedVideoReady.Value, 10);

        // Loads take no time here: each ad is ready one frame after its load was asked for.
        Assert.InRange(interstitialReady - initialised, 3.0 - Eps, 3.0 + 2 * Frame);
        Assert.InRange(f.Now - interstitialReady, 2.0 - Eps, 2.0 + 2 * Frame);
    }

    /// <summary>
    /// Both formats add to one counter, so a format's delay depends on the other's failures too.
    /// Failure 3 in the joint list waits 8 s, failure 5 waits 32 s, and failures 6, 7 and 8 wait 64
    /// s each, whichever format they belong to.
    /// </summary>
    [Fact]
    public void Failed_loads_of_both_formats_share_one_back_off_of_2_4_8_16_32_64_64_s_that_a_successful_load_resets()
    {
        using var f = new AdsFixture(s => s.fill = "never");
        var failures = new List<(AdFormat Format, double At)>();
        f.Mediator.InterstitialLoadFailed += (_, _) => failures.Add((AdFormat.Interstitial, f.Now));
        f.Mediator.RewardedLoadFailed += (_, _) => failures.Add((AdFormat.Rewarded, f.Now));
        f.Start();
        f.StepSeconds(420);

        // The k-th failure in a row (of either format) is retried 2^min(6, k) s later.
        Assert.True(failures.Count >= 9, $"only {failures.Count} failures");
        // Stops at 8 because the list must also hold the retry of the last failure checked; two
        // capped waits after the sixth show that the delay no longer grows.
        for (int k = 1; k <= 8; k++)
        {
            var (format, at) = failures[k - 1];
            // Failure k sits at index k - 1, so searching from index k starts just after it.
            // Matching on the format skips failures of the other one that fall in between; a
            // result of -1 means no retry came.
            int next = failures.FindIndex(k, x => x.Format == format);
            Assert.True(next > 0, $"failure {k} was not retried");
            Assert.InRange(failures[next].At - at, Math.Pow(2, Math.Min(6, k)) - Eps, Math.Pow(2, Math.Min(6, k)) + 2 * Frame);
        }
        Assert.False(f.RewardedVideoReady.Value);

        // One success of either format resets the count: the next failure waits 2 s again.
        f.Settings.fill = "always";
        // A retry already waiting may have up to 64 s left, and 70 s covers that.
        f.StepUntil(() => f.RewardedVideoReady.Value && f.Mediator.IsInterstitialReady(f.Settings.interstitialAdUnitId), 70);
        Assert.Equal(0, f.Pm.RetryAttempt);
        // Using up the loaded interstitial forces a new load, which now fails. The rewarded video
        // stays loaded, so the failures that follow come from one format and their gaps can be
        // read straight off the list.
        f.Settings.fill = "never";
        f.InterShowTime.Value = true;
        f.Finish.Notify();
        f.StepSeconds(f.Settings.interstitialCloseSeconds);
        Assert.True(f.Mediator.Close());
        failures.Clear();
        // Long enough for failures at about 0, 2 and 6 s; the one after would come 8 s later,
        // outside this window.
        f.StepSeconds(10);
        Assert.Equal(AdFormat.Interstitial, failures[0].Format);
        Assert.InRange(failures[1].At - failures[0].At, 2 - Eps, 2 + 2 * Frame);
        Assert.InRange(failures[2].At - failures[1].At, 4 - Eps, 4 + 2 * Frame);
    }

    /// <summary>
    /// Level indexes count from zero, so index 2 is the third level. The test starts at index 0
    /// because the forced show belongs to a player who reaches index 2 from below.
    /// </summary>
    [Fact]
    public void A_new_player_sees_no_interstitial_on_levels_1_and_2_and_one_forced_as_the_third_level_starts_even_unloaded()
    {
        using var f = new AdsFixture(s => s.fill = "never", levelIndex: 0);
        f.Start();
        f.StepSeconds(6);
        f.ClearReports();

        // Levels 1 and 2: no gap timer, no interstitial, no report.
        f.RealodAds.Notify();
        // Longer than the 40 s gap, so a timer wrongly started by RealodAds would have set the
        // flag by the time it is checked.
        f.StepSeconds(45);
        f.Finish.Notify();
        f.LevelIndex.Value = 1;
        f.StepSeconds(1);
        f.RealodAds.Notify();
        f.StepSeconds(45);
        f.Finish.Notify();
        f.Step(2);
        Assert.False(f.InterShowTime.Value);
        Assert.Empty(f.ReportLines());

        // Index 2: "success" without asking whether one is loaded; nothing was, so the show fails.
        f.LevelIndex.Value = 2;
        f.Step();
        Assert.Equal(new[] { "video_ads_available success interstitial ad_on_win" }, f.ReportLines());
        f.Step();
        // The failure comes a frame after the request, which is why the two lines are checked on
        // separate steps.
        Assert.Equal(new[] { "video_ads_available success interstitial ad_on_win", "video_ads_started fail interstitial ad_on_win" }, f.ReportLines());

        // From now on the win rule holds, and the forced show happens once only.
        f.LevelIndex.Value = 1;
        // Goes back a level and forward again to repeat the change that set off the forced show.
        // The count staying at two proves it does not fire twice.
        f.Step();
        f.LevelIndex.Value = 2;
        f.Step(2);
        Assert.Equal(2, f.ReportLines().Count);
        f.RealodAds.Notify();
        f.StepSeconds(40.1);
        Assert.True(f.InterShowTime.Value);
    }

    /// <summary>
    /// Unlike an interstitial shown at a win, this one writes neither the "start" line nor, after
    /// 30 s, the "watched" line. Closing it is still reported as canceled.
    /// </summary>
    [Fact]
    public void The_forced_interstitial_of_a_loaded_player_is_shown_without_a_start_report_or_a_watched_timer()
    {
        using var f = new AdsFixture(levelIndex: 0);
        f.StartLoaded();
        f.ClearReports();
        f.LevelIndex.Value = 2;
        f.Step();
        Assert.Equal(AdFormat.Interstitial, f.Mediator.Showing?.Format);
        // Goes past the 30 s at which an interstitial shown at a win reports "watched", so the
        // absence of that line means something.
        f.StepSeconds(35);
        Assert.Equal(new[] { "video_ads_available success interstitial ad_on_win" }, f.ReportLines());
        Assert.True(f.Mediator.Close());
        f.Step();
        Assert.Equal("video_ads_watch canceled interstitial ad_on_win", f.ReportLines()[^1]);
    }

    [Fact]
    public void A_returning_player_may_see_an_interstitial_at_a_win_40_s_after_the_first_move_and_nothing_before()
    {
        using var f = new AdsFixture(levelIndex: 1);
        f.StartLoaded();
        f.ClearReports();
        // A win before any first move: the flag is false, so nothing is shown and no report is
        // written.
        f.Finish.Notify();
        f.RealodAds.Notify();
        Assert.False(f.InterShowTime.Value);
        f.StepSeconds(39.5);
        f.Finish.Notify();
        f.Step();
        Assert.Empty(f.ReportLines());
        Assert.Null(f.Mediator.Showing);

        // With the 39.5 s and the single frame before it, this makes about 40.1 s since the first
        // move, just past the gap.
        f.StepSeconds(0.6);
        Assert.True(f.InterShowTime.Value);
        f.Finish.Notify();
        // No step comes between the signal and this check: the availability report, the start
        // report and the show all happen within Notify.
        Assert.Equal(new[] { "video_ads_available success interstitial ad_on_win", "video_ads_started start interstitial ad_on_win" }, f.ReportLines());
        Assert.Equal(AdFormat.Interstitial, f.Mediator.Showing?.Format);
        // Showing an interstitial does not use up the flag; it stays true until the next
        // RealodAds.
        Assert.True(f.InterShowTime.Value);

        // The next level's first move restarts the gap.
        f.RealodAds.Notify();
        Assert.False(f.InterShowTime.Value);
        f.StepSeconds(40.1);
        Assert.True(f.InterShowTime.Value);
    }

    /// <summary>
    /// Two wins in a row give two reports because a win without a loaded ad leaves the flag set.
    /// </summary>
    [Fact]
    public void A_win_with_no_interstitial_loaded_reports_not_available_and_keeps_the_chance_open_until_the_next_first_move()
    {
        using var f = new AdsFixture(s => s.fill = "never");
        f.Start();
        f.RealodAds.Notify();
        f.StepSeconds(40.1);
        f.ClearReports();
        f.Finish.Notify();
        f.Finish.Notify();
        Assert.Equal(new[] { "video_ads_available not_available interstitial ad_on_win", "video_ads_available not_available interstitial ad_on_win" }, f.ReportLines());
        Assert.True(f.InterShowTime.Value);
        f.RealodAds.Notify();
        Assert.False(f.InterShowTime.Value);
    }

    /// <summary>
    /// Each row holds a label, the seconds open, the clicks and the expected closing lines. A click
    /// replaces the other results: after it neither "watched" at 30 s nor "canceled" at closing is
    /// written, and a second click adds nothing. Without a click, 31 s open gives both lines, in
    /// that order.
    /// </summary>
    public static TheoryData<string, double, int, string[]> InterstitialOutcomes => new()
    {
        { "closed at 5 s", 5, 0, ["video_ads_watch canceled interstitial ad_on_win"] },
        { "open past 30 s", 31, 0, ["video_ads_watch watched interstitial ad_on_win", "video_ads_watch canceled interstitial ad_on_win"] },
        { "clicked twice", 5, 2, ["video_ads_watch clicked interstitial ad_on_win"] },
        { "clicked, open past 30 s", 31, 1, ["video_ads_watch clicked interstitial ad_on_win"] },
    };

    [Theory]
    [MemberData(nameof(InterstitialOutcomes))]
    public void An_interstitial_shown_at_a_win_reports_how_it_ended(string _, double openSeconds, int clicks, string[] outcome)
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        f.InterShowTime.Value = true;
        f.ClearReports();
        f.Finish.Notify();
        f.Step();
        for (int i = 0; i < clicks; i++)
        {
            f.Mediator.Click();
            f.Step();
        }
        f.StepSeconds(openSeconds);
        Assert.True(f.Mediator.Close());
        // Waits beyond the close so that a 30 s timer left running would show itself as an extra
        // line: for an ad closed at 5 s it would fire 25 s later. The wait also gives the
        // replacement time to load.
        f.StepSeconds(40);
        Assert.Equal(
            new[] { "video_ads_available success interstitial ad_on_win", "video_ads_started start interstitial ad_on_win" }.Concat(outcome),
            f.ReportLines());
        Assert.False(f.Pm.InterShowing);
        Assert.True(f.Mediator.IsInterstitialReady(f.Settings.interstitialAdUnitId), "a closed interstitial is replaced");
    }

    /// <summary>
    /// For a rewarded video a click does not replace the result as it does for an interstitial:
    /// "clicked" is written once, and "watched" still follows when the reward is paid.
    /// </summary>
    [Fact]
    public void A_clicked_rewarded_video_reports_the_click_once_and_still_reports_watched_when_it_pays()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        int rewards = 0;
        f.RewardedVideoShown.Subscribe(() => rewards++);
        f.ClearReports();
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.x3);
        f.Step();
        f.Mediator.Click();
        f.Step();
        f.Mediator.Click();
        f.StepSeconds(f.Settings.rewardedSeconds);
        // Running the full time does not pay by itself. The reward arrives after Close, on the
        // next step.
        Assert.Equal(0, rewards);
        Assert.True(f.Mediator.Close());
        f.Step();
        Assert.Equal(1, rewards);
        Assert.Equal(new[]
        {
            "video_ads_available success rewarded x3",
            "video_ads_started start rewarded x3",
            "video_ads_watch clicked rewarded x3",
            "video_ads_watch watched rewarded x3",
        }, f.ReportLines());
        Assert.False(f.Pm.VideoShowing);
        Assert.True(f.RewardedVideoReady.Value);
    }

    [Fact]
    public void A_rewarded_video_stops_the_gap_timer_and_only_its_reward_starts_it_again_40_s_on()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        f.RealodAds.Notify();
        // Uses up half of the 40 s gap, so the timer is running when the rewarded video comes in.
        f.StepSeconds(20);

        // Skipped: no reward, no timer; the next first move does not start one either.
        f.ShopRewardedAdRequested.Notify();
        f.StepSeconds(2);
        Assert.True(f.Mediator.Close());
        f.StepSeconds(30);
        f.RealodAds.Notify();
        // More than a whole gap after RealodAds, so the flag would be true by now if that signal
        // had started a timer after the skipped video.
        f.StepSeconds(45);
        Assert.False(f.InterShowTime.Value);
        Assert.DoesNotContain(f.ReportLines(), l => l.StartsWith("video_ads_watch watched rewarded", StringComparison.Ordinal));

        // Watched: the reward restarts the timer from 40 s.
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
        f.StepSeconds(f.Settings.rewardedSeconds);
        Assert.True(f.Mediator.Close());
        f.Step();
        // Taken after the step that delivers the reward, since the new 40 s count from there and
        // not from Close.
        double paid = f.Now;
        f.StepUntil(() => f.InterShowTime.Value, 60);
        Assert.InRange(f.Now - paid, 40 - Eps, 40 + 2 * Frame);
        Assert.Equal("video_ads_watch watched rewarded revive", f.ReportLines()[^1]);
    }

    /// <summary>
    /// Offline there are two paths to the reward, and both run for one video: a 30 s timer counted
    /// from the start, and the normal reward after closing. Each one notifies and writes its own
    /// "watched" line.
    /// </summary>
    [Fact]
    public void Offline_a_started_rewarded_video_pays_30_s_later_as_well_as_when_it_reports_its_reward()
    {
        using var f = new AdsFixture(s => s.connection = "offline");
        f.StartLoaded();
        var paidAt = new List<double>();
        f.RewardedVideoShown.Subscribe(() => paidAt.Add(f.Now));
        f.ClearReports();
        double start = f.Now;
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
        f.StepSeconds(f.Settings.rewardedSeconds);
        Assert.True(f.Mediator.Close());
        f.StepSeconds(40);

        Assert.Equal(2, paidAt.Count);
        Assert.InRange(paidAt[0] - start, f.Settings.rewardedSeconds, f.Settings.rewardedSeconds + 3 * Frame);
        // Measured from the start of the video, not from its closing. The order in paidAt relies
        // on rewardedSeconds being under 30; otherwise the timer would pay first.
        Assert.InRange(paidAt[1] - start, 30 - Eps, 30 + 2 * Frame);
        var reports = f.Reports();
        Assert.Equal(2, reports.Count(r => r.Short == "video_ads_watch watched rewarded revive"));
        Assert.All(reports, r => Assert.False(r.Bool("connection")));

        // The second reward restarted the gap: it opens 40 s after it, not after the first.
        Assert.False(f.InterShowTime.Value);
        f.StepUntil(() => f.InterShowTime.Value, 60);
        Assert.InRange(f.Now - paidAt[1], 40 - Eps, 40 + 2 * Frame);
    }

    [Fact]
    public void Rewarded_requests_that_cannot_be_served_are_reported_and_dropped()
    {
        using var f = new AdsFixture(s => s.fill = "never");
        f.Start();
        // Covers start-up, so the first loads have been tried and have failed before the requests
        // arrive.
        f.StepSeconds(6);
        f.ClearReports();
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
        f.ShopRewardedAdRequested.Notify();
        f.Step(2);
        Assert.Equal(new[] { "video_ads_available not_available rewarded revive", "video_ads_available not_available rewarded shopMoneyAdd" }, f.ReportLines());
        // A refused request is not kept for later: two frames on, nothing is on show.
        Assert.Null(f.Mediator.Showing);
    }

    /// <summary>
    /// The rewarded video is loaded, but another ad already fills the screen. The request yields a
    /// single "fail" line with no "available" line before it, and both the flag and the loaded
    /// video are left as they were.
    /// </summary>
    [Fact]
    public void A_rewarded_video_asked_for_over_an_interstitial_fails_to_start_and_changes_nothing_else()
    {
        using var f = new AdsFixture();
        f.StartLoaded();
        f.InterShowTime.Value = true;
        f.Finish.Notify();
        f.Step();
        f.ClearReports();
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.x3);
        f.Step();
        Assert.Equal(new[] { "video_ads_started fail rewarded x3" }, f.ReportLines());
        Assert.True(f.InterShowTime.Value);
        Assert.False(f.Pm.VideoShowing);
        Assert.True(f.RewardedVideoReady.Value);
    }

    /// <summary>
    /// The start lines are written when the shows are asked for and the failures arrive on later
    /// frames, so both requests are reported in full before the first "fail".
    /// </summary>
    [Fact]
    public void A_video_that_fails_to_display_is_reported_and_loaded_again()
    {
        using var f = new AdsFixture(s => s.showFailRate = 1);
        f.StartLoaded();
        f.ClearReports();
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.x3);
        f.InterShowTime.Value = true;
        f.Finish.Notify();
        f.StepSeconds(1);
        Assert.Equal(new[]
        {
            "video_ads_available success rewarded x3",
            "video_ads_started start rewarded x3",
            "video_ads_available success interstitial ad_on_win",
            "video_ads_started start interstitial ad_on_win",
            "video_ads_started fail rewarded x3",
            "video_ads_started fail interstitial ad_on_win",
        }, f.ReportLines());
        Assert.False(f.Pm.VideoShowing);
        // Ready again within 1 s, less than the shortest back-off of 2 s, so a failed display
        // leads to a new load without that wait.
        Assert.True(f.Mediator.IsInterstitialReady(f.Settings.interstitialAdUnitId));
        Assert.True(f.Mediator.IsRewardedAdReady(f.Settings.rewardedAdUnitId));
    }

    [Fact]
    public void Banner_loads_are_reported_except_while_a_full_screen_ad_is_up()
    {
        using var f = new AdsFixture(s => { s.bannerRefreshSeconds = 2; s.interstitialCloseSeconds = 1; });
        f.StartLoaded();
        // Banner lines have to be asked for with the banner argument, and the filter then leaves
        // out the reports of the full-screen ads.
        int Banners() => f.ReportLines(banner: true).Count(l => l == "video_ads_watch watched banner ad_in_level");
        Assert.InRange(Banners(), 2, 4);

        foreach (var show in new Action[] { () => f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive), () => { f.InterShowTime.Value = true; f.Finish.Notify(); } })
        {
            f.ClearReports();
            show();
            // Room for about four refreshes at 2 s each, so a count of zero shows they are held
            // back and not merely late.
            f.StepSeconds(9);
            Assert.Equal(0, Banners());
            Assert.True(f.Mediator.Close());
            f.StepSeconds(4.5);
            // In 4.5 s two refreshes are certain and a third depends on where the cycle stood at
            // closing, hence a range.
            Assert.InRange(Banners(), 2, 3);
        }
    }

    /// <summary>
    /// Index 23 with 20 levels: 23 mod 20 is 3, giving number 4, and 23 / 20 is 1, giving loop 2.
    /// With no levels nothing is divided: index 5 gives number 6 and loop 1.
    /// </summary>
    [Theory]
    [InlineData(23, 20, 4, 2)]
    [InlineData(5, 0, 6, 1)] // no level assets: the index itself, one loop
    public void Ad_reports_carry_their_parameters_in_order_with_their_types_and_level_values(int levelIndex, int levelCount, int number, int loop)
    {
        // A refresh of 600 s keeps the run to one banner report, which the Single call for the
        // banner below needs.
        using var f = new AdsFixture(s => s.bannerRefreshSeconds = 600, levelIndex: levelIndex, levelCount: levelCount);
        f.StartLoaded();
        f.NeedToShowRewardedVideo.Notify(VideoPlacement.shopMoneyAdd);
        f.StepSeconds(f.Settings.rewardedSeconds);
        f.Mediator.Close();
        f.Step();
        var reports = f.Reports();

        string[] common = ["ad_type", "placement", "result", "connection"];
        string[] level = ["level_number", "level_name", "level_count", "level_diff", "level_loop"];
        var banner = reports.Single(r => r.Text("ad_type") == "banner");
        // Key order is part of the check, and the banner puts result before placement, the reverse
        // of the other reports.
        Assert.Equal(new[] { "ad_type", "result", "placement", "connection" }.Concat(level), banner.Keys);
        Assert.Equal(("watched", "ad_in_level"), (banner.Text("result"), banner.Text("placement")));
        var available = reports.Single(r => r.Name == "video_ads_available");
        // The "available" and "started" reports carry the four common keys and no level values;
        // those come with the "watch" reports.
        Assert.Equal(common, available.Keys);
        Assert.Equal(common, reports.Single(r => r.Name == "video_ads_started").Keys);
        var watched = reports.Single(r => r.Name == "video_ads_watch" && r.Text("ad_type") == "rewarded");
        Assert.Equal(common.Concat(level), watched.Keys);
        Assert.Equal("shopMoneyAdd", watched.Text("placement"));

        foreach (var r in new[] { banner, watched })
        {
            Assert.Equal(number, r.Int("level_number"));
            Assert.Equal(number, r.Int("level_name"));
            // The same in both rows, so this value does not follow the levelCount given to the
            // fixture.
            Assert.Equal(7, r.Int("level_count"));
            Assert.Equal("standart", r.Text("level_diff"));
            Assert.Equal(loop, r.Int("level_loop"));
        }
        Assert.All(reports, r => Assert.True(r.Bool("connection")));
    }
}
