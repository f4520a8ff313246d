using Engine.Scene;
using Ostrel.Soak;
using R3;

namespace Game.Soak.Tests;

public sealed class SoakTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-soak-" + Guid.NewGuid().ToString("N"));
    private readonly List<IDisposable> _leaked = new();

    public void Dispose()
    {
        foreach (var d in _leaked) d.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Fifty_level_results_through_every_road_leave_each_level_start_as_its_first_one_was()
    {
        var run = SoakRun.Play(_dir, results: 50, seed: 1, maxFrames: 50 * 60L * 240);

        Assert.Null(run.Stuck);
        Assert.True(run.Finished, $"the run stopped after {run.Director.Results} results");
        var d = run.Director;
        // Every road was taken: wins, deaths, revives, give-ups (the level played again), the shop used, ads skipped.
        Assert.True(d.Wins > 0 && d.GiveUps > 0 && d.Deaths > 0 && d.Revives > 0, $"{d.Wins} wins, {d.GiveUps} give-ups, {d.Deaths} deaths, {d.Revives} revives");
        Assert.True(d.Purchases > 0 && d.AdsSkipped > 0, $"{d.Purchases} purchases, {d.AdsSkipped} ads skipped");
        Assert.True(run.Compared > 0, "no level start was measured against an earlier one");
        Assert.Empty(run.Leaks);
        Assert.True(run.Clean);
    }

    public static TheoryData<string, string> Leaks => new()
    {
        { "timer", "timers besides the ads' waits" },
        { "subscription", "subscriptions" },
        { "object", "objects" },
    };

    [Theory]
    [MemberData(nameof(Leaks))]
    public void Something_left_behind_at_every_level_start_is_reported_as_a_leak_even_while_the_ads_wait(string kind, string named)
    {
        int starts = 0;
        var run = SoakRun.Play(_dir, results: 6, seed: 1, maxFrames: 6 * 60L * 240, atEachStart: runtime =>
        {
            // The first start is every level's baseline; from the next one on, each start leaves one more behind.
            if (starts++ == 0) return;
            switch (kind)
            {
                case "timer":
                    _leaked.Add(runtime.Time.Provider.CreateTimer(_ => { }, null, TimeSpan.FromHours(1), Timeout.InfiniteTimeSpan));
                    break;
                case "subscription":
                    _leaked.Add(Observable.Never<int>().Subscribe());
                    break;
                default:
                    _ = new SceneObject("Left behind");
                    break;
            }
        });

        Assert.True(run.Finished, $"the run stopped after {run.Director.Results} results");
        Assert.True(run.Compared > 0, "no level start was measured against an earlier one");
        Assert.False(run.Clean);
        Assert.Contains(run.Leaks, leak => leak.Contains(named + " "));
    }
}
