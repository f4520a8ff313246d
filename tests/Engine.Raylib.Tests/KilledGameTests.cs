/*
 * Kills the game over and over on four data folders and then checks that each folder still starts.
 * One KillCampaign per folder does the killing and the checking of the store, keeping its own
 * counters and last seen state. The folders run in parallel; after that, one at a time, each gets
 * a clean run that must echo the record its last kill left. The closing sums make sure the kills
 * really fell during play and shopping.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests;

/// <summary>The built game killed outright, again and again, while its built-in player plays, wins and shops.</summary>
public sealed class KilledGameTests : IDisposable
{
    /// <summary>Sets how many kills the campaign makes in all (the test suite's default is 120).</summary>
    public const string KillsVariable = "RESCUE_RUN_KILLS";

    private const int Folders = 4;
    private const int DefaultKills = 120;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-kills-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public KilledGameTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // A skipped test never creates the folder; the exception for a missing directory is an
        // IOException, so it is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only plain digits count: a sign, a space, zero or an unset variable gives the default.
    /// </summary>
    private static int TotalKills =>
        int.TryParse(Environment.GetEnvironmentVariable(KillsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultKills;

    [SkippableFact]
    public void Killed_at_random_moments_the_game_never_loses_a_completed_save_and_always_starts_again()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "kills the game with SIGKILL, which needs Linux");
        int kills = TotalKills;
        var campaigns = Enumerable.Range(0, Folders).Select(i => new KillCampaign(Path.Combine(_dir, "data" + i), 1500 + i)).ToArray();
        // Each data folder is played and killed in turn; the folders run side by side.
        Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Folders }, i =>
        {
            // The first folders take the remainder: 10 kills split as 3, 3, 2, 2, and 120 as 30
            // each.
            int mine = kills / Folders + (i < kills % Folders ? 1 : 0);
            for (int k = 0; k < mine; k++) campaigns[i].KillOnce(0, 700);
        });

        foreach (var c in campaigns)
        {
            // Must be taken before the clean run, which reads the store again and replaces Last.
            var before = c.Last;
            var clean = c.FinishCleanly();
            Assert.True(clean.ExitCode == 0, $"the start after the last kill failed (exit {clean.ExitCode}): {clean.Error}");
            Assert.Contains("engine: quit after", clean.Output, StringComparison.Ordinal);
            Assert.True(before?.Saved == null || clean.Output.Contains(before.Saved, StringComparison.Ordinal), $"the clean start did not read the record the last kill left: {before?.Saved}");
        }

        // Counts from the first store read up to the clean run's end; a first read without a
        // record counts as level 0.
        int wins = campaigns.Sum(c => c.Last!.Record!.levelCounter - (c.First?.Record?.levelCounter ?? 0));
        int bought = campaigns.Sum(c => c.Last!.Unlocked.Count - c.First!.Unlocked.Count);
        _output.WriteLine($"{campaigns.Sum(c => c.Kills)} kills on {Folders} data folders, {campaigns.Sum(c => c.Reads)} store reads checked, "
            + $"{campaigns.Sum(c => c.RecordsCarriedOver)} starts read the record the kill left, {campaigns.Sum(c => c.KilledMidWrite)} kills cut a write short, "
            + $"{wins} levels won, {bought} products bought");
        Assert.Equal(kills, campaigns.Sum(c => c.Kills));
        Assert.True(wins >= Folders, $"only {wins} levels were won between the kills: the kills did not fall in play");
        Assert.True(bought >= Folders, $"only {bought} products were bought between the kills: the kills did not fall in shopping");
    }
}
