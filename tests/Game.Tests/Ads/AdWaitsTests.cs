/*
 * Plays three ad scenarios frame by frame and checks after each frame that the number of timers
 * armed on the game clock equals the number of waits the mediator lists. The scenario name picks
 * both the fixture settings and the steps, and the local Play does the checking for every road.
 */
using Ostrel.Platform;

namespace Game.Tests.Ads;

public sealed class AdWaitsTests
{
    /// <summary>
    /// The strings double as keys: the settings look for "failing" and "offline" in them, and the
    /// switch compares the first two whole. A reworded name would land in the interstitial branch.
    /// </summary>
    public static TheoryData<string> Roads => new() { "failing loads and their retries", "an offline video and the gap after it", "interstitials at wins, the gap restarted" };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_timer_the_ads_hold_on_the_game_clock_is_counted_as_theirs_until_it_ends(string road)
    {
        using var f = new AdsFixture(s =>
        {
            s.loadMilliseconds = 900;
            s.loadJitterMilliseconds = 400;
            if (road.StartsWith("failing", StringComparison.Ordinal)) s.fill = "never";
            if (road.Contains("offline", StringComparison.Ordinal)) s.connection = "offline";
        }, levelIndex: 4);
        int most = 0;
        // Nothing but the ads runs here: every armed timer must be one of their waits, every frame.
        void Play(double seconds)
        {
            // Single frames rather than one long step, so a wait that is miscounted for just one
            // frame is still caught.
            for (int i = 0; i < seconds * 60; i++)
            {
                f.Step();
                Assert.Equal(f.Runtime.Time.Provider.ArmedTimers, f.Mediator.Waits.Count);
                most = Math.Max(most, f.Mediator.Waits.Count);
            }
        }
        f.Start();
        Play(8);
        switch (road)
        {
            case "failing loads and their retries":
                Play(130);
                break;
            case "an offline video and the gap after it":
                f.NeedToShowRewardedVideo.Notify(VideoPlacement.revive);
                Play(f.Settings.rewardedSeconds);
                Assert.True(f.Mediator.Close());
                Play(80);
                break;
            default:
                for (int win = 0; win < 3; win++)
                {
                    f.RealodAds.Notify();
                    Play(41);
                    f.Finish.Notify();
                    Play(f.Settings.interstitialCloseSeconds + 0.5);
                    f.Mediator.Close();
                    f.RealodAds.Notify(); // restarts the gap at once: the cancelled wait is let go
                    Play(3);
                }
                break;
        }

        // The equality above also holds when both sides are zero, so this proves the road really
        // had waits that overlapped.
        Assert.True(most >= 2, $"at most {most} ad waits at once on this road");
        Assert.Contains("banner refresh", f.Mediator.Waits.Describe());
    }
}
