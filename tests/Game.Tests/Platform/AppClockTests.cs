using Game.Tests.App;
using Ostrel.Platform;

namespace Game.Tests.Platform;

public class AppClockTests
{
    [Fact]
    public void A_headless_run_counts_its_seconds_since_start_in_game_time_from_its_start_however_late_the_clock_is_first_asked()
    {
        using var run = new GameRun().Start();
        var dates = run.Runtime.WallClock.GetLocalNow();
        run.Host.StepSeconds(400);

        // Asked for the first time now, many times faster than real time.
        var clock = AppClock.Current;

        Assert.InRange(clock.SecondsSinceStartup, 400, 401);
        Assert.InRange((clock.Now - dates.LocalDateTime).TotalSeconds, 399.9, 400.1);
    }
}
