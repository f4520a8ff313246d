/*
 * Checks the per-level report, one JSON object a line, against other sources: the saved record for
 * coins and the level files for friends and enemies. The first test lets autoplay win two levels,
 * the second quits before and during play. Both collect the text in a StringWriter and read it
 * back through Lines.
 */
using System.Text.Json;
using Engine.Hosting;
using Game.Tests.App;
using Game.Tests.Content;
using Ostrel;
using Ostrel.App;
using Ostrel.Content;

namespace Game.Tests.Report;

public sealed class LevelReportTests
{
    /// <summary>
    /// Clone frees each element from the JsonDocument it was parsed in. An empty report gives an
    /// empty array, which the quit test relies on.
    /// </summary>
    private static JsonElement[] Lines(StringWriter report) =>
        report.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_won_level_writes_one_line_whose_coins_add_up_to_the_saved_record_and_whose_friends_are_the_levels()
    {
        var report = new StringWriter();
        using var run = new GameRun(options: new GameLaunchOptions { Autoplay = true, MaxLevels = 2, Report = report });
        run.Start();
        run.Host.Run(new RunOptions { MaxFrames = 20_000 });

        var lines = Lines(report);
        Assert.Equal([1, 2], lines.Select(l => l.GetProperty("level").GetInt32()));
        Assert.All(lines, l => Assert.Equal("win", l.GetProperty("result").GetString()));
        // Names are compared in order, so moving, adding or renaming a field of the report fails
        // here.
        Assert.Equal(
            ["level", "result", "seconds", "shots", "kills", "deaths", "revives", "friendsRescued", "coins"],
            lines[0].EnumerateObject().Select(p => p.Name));
        var saved = JsonDocument.Parse(run.Store.GetString("saved")!).RootElement;
        // The run starts without a seeded balance, so the saved coins must equal what the two
        // levels paid, as long as nothing is spent.
        Assert.Equal(saved.GetProperty("coins").GetInt32(), lines.Sum(l => l.GetProperty("coins").GetInt32()));
        foreach (var line in lines)
        {
            var data = LevelFile.Data(line.GetProperty("level").GetInt32());
            Assert.Equal(data.GetProperty("Friends").GetArrayLength(), line.GetProperty("friendsRescued").GetInt32());
            int kills = line.GetProperty("kills").GetInt32();
            Assert.InRange(kills, 1, data.GetProperty("enemies").GetArrayLength());
            // Every kill of a one-hit enemy takes at least one bullet of the hero or of a rescued friend; the hero fired some.
            Assert.True(line.GetProperty("shots").GetInt32() > 0);
            Assert.InRange(line.GetProperty("seconds").GetDouble(), 1.0, 120.0);
            Assert.Equal(0, line.GetProperty("deaths").GetInt32());
        }
    }

    [Fact]
    public void A_run_that_ends_during_play_writes_the_level_as_quit_and_a_level_never_started_writes_nothing()
    {
        var report = new StringWriter();
        using var run = new GameRun(options: new GameLaunchOptions { Report = report });
        // Thirty frames without input leave the game before its first level.
        run.Start(30);
        run.Quit();
        Assert.Empty(Lines(report));

        var second = new StringWriter();
        using var play = new GameRun(options: new GameLaunchOptions { Report = second });
        play.Start(30);
        play.Runtime.Input.Submit();
        // Gives the level at most 120 frames to start; asserting the result makes a timeout fail
        // here and not in the checks below.
        Assert.True(play.Host.StepUntil(() => play.Root._gameState.Value == GameState.PLAY, 120));
        play.Host.StepSeconds(2);
        play.Quit();
        var line = Assert.Single(Lines(second));
        Assert.Equal("quit", line.GetProperty("result").GetString());
        Assert.Equal(1, line.GetProperty("level").GetInt32());
        // Two seconds are stepped after PLAY is reached; the range leaves room for the frames
        // around them.
        Assert.InRange(line.GetProperty("seconds").GetDouble(), 1.9, 2.2);
        Assert.Equal(0, line.GetProperty("coins").GetInt32());
    }
}
