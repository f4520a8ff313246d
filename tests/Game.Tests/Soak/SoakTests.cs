/*
 * Lets SoakRun.Play take the game through fifty level results in a folder of its own, then reads
 * the run and its Director to check that it finished, took the different roads and leaked nothing.
 */
using Ostrel.Soak;

namespace Game.Tests.Soak;

public sealed class SoakTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Fifty_level_results_through_every_road_leave_each_level_start_as_its_first_one_was()
    {
        // The limit comes to 720,000 frames, or 14,400 for each result.
        var run = SoakRun.Play(_dir, results: 50, seed: 1, maxFrames: 50 * 60L * 240);

        Assert.Null(run.Stuck);
        Assert.True(run.Finished, $"the run stopped after {run.Director.Results} results");
        var d = run.Director;
        // Every road was taken: wins, deaths, revives, give-ups (the level played again), the shop used, ads skipped.
        Assert.True(d.Wins > 0 && d.GiveUps > 0 && d.Deaths > 0 && d.Revives > 0, $"{d.Wins} wins, {d.GiveUps} give-ups, {d.Deaths} deaths, {d.Revives} revives");
        Assert.True(d.Purchases > 0 && d.AdsSkipped > 0, $"{d.Purchases} purchases, {d.AdsSkipped} ads skipped");
        // An empty list of leaks proves something only if comparisons were made.
        Assert.True(run.Compared > 0, "no level start was measured against an earlier one");
        Assert.Empty(run.Leaks);
        Assert.Equal(0, run.TimerOnly);
    }
}
