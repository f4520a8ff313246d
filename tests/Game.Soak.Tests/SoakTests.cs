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

        // Every event of the analytics catalogue and every value its results take is met, but the two the
        // shipped settings rule out (the README says why): no show fails to display, and no ad is wanted
        // while none is loaded.
        var met = Census(Path.Combine(_dir, "analytics.jsonl"));
        var missing = Catalogue.Except(met).Except([("video_ads_started", "fail"), ("video_ads_available", "not_available")]);
        Assert.Empty(missing);
    }

    /// <summary>The analytics catalogue: each event with the result values it can take ("" for an event without one).</summary>
    private static readonly (string Event, string Result)[] Catalogue =
    [
        ("technical", ""), ("level_start", ""), ("skin_unlock", ""), ("rate_us", ""),
        ("level_finish", "win"), ("level_finish", "lose"), ("level_finish", "leave"),
        ("video_ads_available", "success"), ("video_ads_available", "not_available"),
        ("video_ads_started", "start"), ("video_ads_started", "fail"),
        ("video_ads_watch", "watched"), ("video_ads_watch", "canceled"), ("video_ads_watch", "clicked"),
        ("progression", "Started"), ("progression", "Completed"), ("progression", "Failed"),
    ];

    /// <summary>The events and result values an analytics file holds, the progression service's statuses among them.</summary>
    private static HashSet<(string, string)> Census(string path)
    {
        var met = new HashSet<(string, string)>();
        foreach (var line in File.ReadLines(path))
        {
            var e = System.Text.Json.JsonDocument.Parse(line).RootElement;
            if (e.TryGetProperty("status", out var status))
            {
                met.Add(("progression", status.GetString()!));
                continue;
            }
            var name = e.GetProperty("event").GetString()!;
            met.Add((name, ""));
            if (e.GetProperty("params").TryGetProperty("result", out var result)) met.Add((name, result.GetString()!));
        }
        return met;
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
