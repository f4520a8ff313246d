/*
 * Checks the ad mediator and its settings on the fixture's clock, f.Now, which moves on as the
 * test steps frames. An AdsFixture takes changes to the settings; the test then sets the key,
 * initialises and steps a little before it loads and shows ads. Outcomes are heard through events,
 * some of them a frame after the call, so a test subscribes first, acts, steps and then compares
 * what it heard. The last tests cover the connection setting and the messages for bad settings.
 */
using Engine.Resources;
using Ostrel.Platform.Ads;

namespace Game.Tests.Ads;

public class AdMediatorTests
{
    private static string Key(AdsFixture f) => f.Settings.sdkKey;

    [Theory]
    [InlineData("notDetermined", ConsentDialogState.NotDetermined)]
    [InlineData("applies", ConsentDialogState.Applies)]
    [InlineData("doesNotApply", ConsentDialogState.DoesNotApply)]
    public void Initialising_reports_once_later_on_the_game_clock_with_the_configured_consent_verdict(string setting, ConsentDialogState expected)
    {
        using var f = new AdsFixture(s => { s.consentDialog = setting; s.initMilliseconds = 250; });
        var m = f.Mediator;
        var heard = new List<(ConsentDialogState State, double At)>();
        m.SdkInitialized += c => heard.Add((c.ConsentDialogState, f.Now));

        // The key must be set before InitializeSdk, and a malformed key is refused when it is set,
        // not at initialisation.
        Assert.Throws<InvalidOperationException>(m.InitializeSdk);
        Assert.Throws<ArgumentException>(() => m.SetSdkKey("too-short"));
        m.SetSdkKey(Key(f));
        double start = f.Now;
        m.InitializeSdk();
        // The second call is ignored: the 2 s stepped below are long past the 0.25 s set, and one
        // event is heard.
        m.InitializeSdk();
        Assert.Empty(heard);
        Assert.False(m.IsInitialized);

        f.StepSeconds(2);
        var only = Assert.Single(heard);
        Assert.Equal(expected, only.State);
        // Time moves in whole frames, so the report can come a little late: 1.5 / 60 allows a
        // frame and a half at 60 frames a second, and 1e-4 covers rounding.
        Assert.InRange(only.At - start, 0.25 - 1e-4, 0.25 + 1.5 / 60);
        Assert.True(m.IsInitialized);

        Assert.Null(m.HasUserConsent);
        m.SetHasUserConsent(true);
        Assert.True(m.HasUserConsent);
    }

    [Fact]
    public void Loads_take_their_seeded_time_and_a_never_filling_network_fails_them_with_no_fill()
    {
        var times = new List<double>();
        foreach (var fill in new[] { "always", "never" })
        {
            using var f = new AdsFixture(s => { s.fill = fill; s.loadMilliseconds = 1000; s.loadJitterMilliseconds = 500; });
            var m = f.Mediator;
            m.SetSdkKey(Key(f));
            m.InitializeSdk();
            f.Step(2);
            var outcome = new List<string>();
            m.RewardedLoaded += u => outcome.Add("loaded " + u);
            m.RewardedLoadFailed += (u, e) => outcome.Add($"failed {u} {e.Code}");
            double start = f.Now;
            m.LoadRewardedAd(f.Settings.rewardedAdUnitId);
            m.LoadRewardedAd(f.Settings.rewardedAdUnitId); // one load at a time
            f.StepUntil(() => outcome.Count > 0, 5);
            times.Add(f.Now - start);
            // Two more seconds outlast the longest load, 1.5 s, so a second outcome from the
            // repeated call would have shown up.
            f.StepSeconds(2);
            string expected = fill == "always" ? "loaded " + f.Settings.rewardedAdUnitId : $"failed {f.Settings.rewardedAdUnitId} {AdError.NoFill}";
            Assert.Equal(new[] { expected }, outcome);
            Assert.Equal(fill == "always", m.IsRewardedAdReady(f.Settings.rewardedAdUnitId));
        }
        // Same seed, same draws: both runs waited the same seeded time, inside load time plus jitter.
        Assert.All(times, t => Assert.InRange(t, 1.0 - 1e-4, 1.5 + 1.5 / 60));
        Assert.Equal(times[0], times[1], 3);
    }

    [Fact]
    public void A_flaky_network_fills_about_its_rate_and_a_wrong_unit_never_loads()
    {
        using var f = new AdsFixture(s => { s.fill = "flaky"; s.fillRate = 0.5; });
        var m = f.Mediator;
        m.SetSdkKey(Key(f));
        m.InitializeSdk();
        f.Step(2);
        int loaded = 0, failed = 0, wrongUnit = 0;
        m.InterstitialLoaded += _ => loaded++;
        m.InterstitialLoadFailed += (u, e) =>
        {
            if (e.Code == AdError.UnknownAdUnit) wrongUnit++;
            else failed++;
        };
        // A rewarded unit is unknown to the interstitial calls, so it fails with its own code and
        // is counted apart from the 200 tries.
        m.LoadInterstitial(f.Settings.rewardedAdUnitId);
        for (int i = 0; i < 200; i++)
        {
            m.LoadInterstitial(f.Settings.interstitialAdUnitId);
            f.Step(2);
            // A filled ad is shown and closed before the next try, so the next load starts with
            // nothing ready. Close returns true because the full countdown has been stepped.
            if (m.IsInterstitialReady(f.Settings.interstitialAdUnitId))
            {
                m.ShowInterstitial(f.Settings.interstitialAdUnitId);
                f.StepSeconds(f.Settings.interstitialCloseSeconds);
                Assert.True(m.Close());
                f.Step();
            }
        }
        Assert.Equal(1, wrongUnit);
        Assert.Equal(200, loaded + failed);
        // At a rate of 0.5 the mean is 100 of 200 with a standard deviation of about 7, so 70 to
        // 130 leaves more than four deviations on either side.
        Assert.InRange(loaded, 70, 130);
    }

    [Fact]
    public void An_interstitial_shows_after_loading_offers_its_close_only_after_the_countdown_and_reports_every_tap()
    {
        using var f = new AdsFixture(s => s.interstitialCloseSeconds = 5);
        var m = f.Mediator;
        string unit = f.Settings.interstitialAdUnitId;
        var heard = new List<string>();
        m.InterstitialDisplayed += _ => heard.Add("displayed");
        m.InterstitialDisplayFailed += (_, e) => heard.Add("display failed " + e.Code);
        m.InterstitialClicked += _ => heard.Add("clicked");
        m.InterstitialHidden += _ => heard.Add("hidden");
        m.SetSdkKey(Key(f));
        m.InitializeSdk();
        f.Step(2);

        m.ShowInterstitial(unit);
        // Nothing is loaded, so the show fails, but the failure is heard on the next frame and not
        // within the call.
        Assert.Empty(heard);
        f.Step();
        Assert.Equal(new[] { "display failed " + AdError.NotReady }, heard);
        Assert.Null(m.Showing);

        m.LoadInterstitial(unit);
        f.Step(2);
        m.ShowInterstitial(unit);
        // Showing uses the loaded ad up at once: the unit is no longer ready and Showing is set
        // before a frame has run.
        Assert.False(m.IsInterstitialReady(unit));
        var ad = Assert.IsType<ShownAd>(m.Showing);
        Assert.Equal(AdFormat.Interstitial, ad.Format);
        Assert.Equal(5, ad.SecondsLeft);
        f.Step();
        m.Click();
        m.Click();
        f.StepSeconds(4.5);
        Assert.False(ad.CanClose);
        // One frame and 4.5 s have passed, so under half a second is left; SecondsLeft rounds up
        // and says 1, and Close returns false and leaves the ad up.
        Assert.Equal(1, ad.SecondsLeft);
        Assert.False(m.Close());
        f.StepSeconds(0.6);
        Assert.True(ad.CanClose);
        Assert.True(m.Close());
        Assert.Null(m.Showing);
        f.Step();
        Assert.Equal(new[] { "display failed " + AdError.NotReady, "displayed", "clicked", "clicked", "hidden" }, heard);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_closed_after_its_countdown_and_a_show_over_another_ad_throws()
    {
        using var f = new AdsFixture(s => s.rewardedSeconds = 10);
        var m = f.Mediator;
        string unit = f.Settings.rewardedAdUnitId;
        var heard = new List<string>();
        m.RewardedDisplayed += _ => heard.Add("displayed");
        m.RewardedReceivedReward += (_, r) => heard.Add($"reward {r.Amount} {r.Label}");
        m.RewardedHidden += _ => heard.Add("hidden");
        Assert.Throws<InvalidOperationException>(() => m.ShowRewardedAd(unit));
        m.SetSdkKey(Key(f));
        m.InitializeSdk();
        f.Step(2);

        // Skipped early: no reward.
        m.LoadRewardedAd(unit);
        f.Step(2);
        m.ShowRewardedAd(unit);
        f.StepSeconds(3);
        // Unlike the interstitial, a rewarded ad can be closed during its countdown, here after 3
        // of 10 s, at the price of the reward.
        Assert.True(m.Showing!.CanClose);
        Assert.False(m.Showing.RewardEarned);
        Assert.True(m.Close());
        f.Step();
        Assert.Equal(new[] { "displayed", "hidden" }, heard);

        // Watched to the end: the reward, then hidden.
        heard.Clear();
        m.LoadRewardedAd(unit);
        m.LoadInterstitial(f.Settings.interstitialAdUnitId);
        f.Step(2);
        m.ShowRewardedAd(unit);
        // With an ad up, the wrong unit is an ArgumentException and a second rewarded show an
        // InvalidOperationException. ShowInterstitial does not throw: it leaves the rewarded ad
        // showing and its own ad loaded.
        Assert.Throws<ArgumentException>(() => m.ShowRewardedAd(f.Settings.interstitialAdUnitId));
        Assert.Throws<InvalidOperationException>(() => m.ShowRewardedAd(unit));
        m.ShowInterstitial(f.Settings.interstitialAdUnitId);
        f.StepSeconds(10.1);
        Assert.True(m.Showing!.RewardEarned);
        Assert.Equal(AdFormat.Rewarded, m.Showing.Format);
        Assert.True(m.Close());
        f.Step();
        Assert.Equal(new[] { "displayed", $"reward {f.Settings.rewardAmount} {f.Settings.rewardLabel}", "hidden" }, heard);
        Assert.True(m.IsInterstitialReady(f.Settings.interstitialAdUnitId), "the refused interstitial stays loaded");
    }

    [Fact]
    public void A_shown_banner_loads_now_and_again_every_refresh_period()
    {
        using var f = new AdsFixture(s => { s.bannerRefreshSeconds = 30; s.loadMilliseconds = 500; });
        var m = f.Mediator;
        string unit = f.Settings.bannerAdUnitId;
        var loads = new List<double>();
        m.BannerLoaded += _ => loads.Add(f.Now);
        m.SetSdkKey(Key(f));
        m.InitializeSdk();
        f.Step(2);
        // The interstitial unit is no banner unit, so this makes nothing that ShowBanner could
        // show.
        m.CreateBanner(f.Settings.interstitialAdUnitId, BannerPosition.BottomCenter);
        m.ShowBanner(unit);
        Assert.False(m.BannerVisible);
        m.CreateBanner(unit, BannerPosition.BottomCenter);
        m.SetBannerExtraParameter(unit, "adaptive_banner", "true");
        m.ShowBanner(unit);
        double start = f.Now;
        Assert.True(m.BannerVisible);
        f.StepSeconds(70);
        // The refresh period runs from the end of a load, and the next load takes its 0.5 s on
        // top: loads land near 0.5, 31 and 61.5 s, and a fourth would come at 92, after the 70
        // stepped.
        Assert.Equal(3, loads.Count);
        Assert.InRange(loads[0] - start, 0.5 - 1e-4, 0.55);
        Assert.InRange(loads[1] - loads[0], 30.5 - 1e-4, 30.55);
        Assert.InRange(loads[2] - loads[1], 30.5 - 1e-4, 30.55);
        Assert.NotNull(m.BannerCreative);
        Assert.Equal("true", m.BannerParameters["adaptive_banner"]);
    }

    [Theory]
    [InlineData("connection", "online", true)]
    [InlineData("connection", "offline", false)]
    public void The_connection_setting_forces_the_reachability_the_game_reads(string field, string value, bool reachable)
    {
        // The field is set by name through reflection, so renaming it in AdSettings breaks this at
        // run time, not at compile time.
        using var f = new AdsFixture(s => typeof(AdSettings).GetField(field)!.SetValue(s, value));
        Assert.Equal(reachable, f.Runtime.App.InternetReachable());
    }

    [Theory]
    [InlineData("system", true)]
    [InlineData("offline", false)]
    public void A_headless_game_is_online_on_every_machine_unless_its_ad_settings_take_the_connection_away(string connection, bool reachable)
    {
        using var run = new Game.Tests.App.GameRun(options: new Ostrel.App.GameLaunchOptions { Ads = AdsFixture.QuickSettings(s => s.connection = connection) });
        Assert.Equal(reachable, run.Runtime.App.InternetReachable());
    }

    /// <summary>
    /// Each row changes one field of the shipped settings. The second key is 86 long, so its "!" is
    /// what fails; the banner unit has the right length but capitals; the interstitial one is 15
    /// long; the rewarded one is well formed but the same as another unit.
    /// </summary>
    public static TheoryData<string, object, string> BadSettings => new()
    {
        { "sdkKey", "abc", "sdkKey must be 86" },
        { "sdkKey", new string('k', 85) + "!", "sdkKey must be 86" },
        { "bannerAdUnitId", "0A52E80477688A07", "bannerAdUnitId must be 16 lowercase hexadecimal" },
        { "interstitialAdUnitId", "8f04368ace2d410", "interstitialAdUnitId must be 16" },
        { "rewardedAdUnitId", "8f04368ace2d4108", "the three ad units must differ" },
        { "fill", "sometimes", "fill must be \"always\", \"never\" or \"flaky\", not \"sometimes\"" },
        { "fillRate", 1.5, "fillRate must lie between 0 and 1" },
        { "consentDialog", "yes", "consentDialog must be" },
        { "connection", "wifi", "connection must be" },
        { "loadMilliseconds", -1, "loadMilliseconds must lie between 0 and 60000, not -1" },
        { "bannerRefreshSeconds", 0, "bannerRefreshSeconds must lie between 1 and 3600" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_ad_setting_is_named_in_one_line(string field, object value, string message)
    {
        using var host = new Game.Tests.Content.ContentHost();
        var settings = AdsFixture.ShippedSettings(host.Runtime);
        // The shipped settings must pass first, so that the exception below can come from the
        // changed field alone.
        settings.Validate();
        typeof(AdSettings).GetField(field)!.SetValue(settings, value);
        // The constructor checks the settings itself, so no mediator comes to exist with bad ones.
        var ex = Assert.Throws<AssetException>(() => new AdMediator(host.Runtime, settings));
        Assert.StartsWith(AdMediator.SettingsFile + ": ", ex.Message);
        Assert.Contains(message, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }
}
