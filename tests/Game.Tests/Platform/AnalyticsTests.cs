/*
 * Checks that analytics events are queued in memory, written as JSON lines on a send or at
 * shutdown, and kept when a write fails. The reporter and the progression tracker feed one queue,
 * so the tests look at Pending for what still waits and at the file for what has gone out. The
 * remaining tests cover the parameter collection and the values derived from a level's index.
 */
using System.Text;
using Game.Tests.Content;
using Ostrel.Platform;

namespace Game.Tests.Platform;

public class AnalyticsTests
{
    /// <summary>
    /// A missing file reads as empty text, so a test can assert that nothing has been written
    /// without first checking that the file exists.
    /// </summary>
    private static string Read(string path) => File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : "";

    [Fact]
    public void Events_are_written_one_compact_line_each_with_their_parameters_in_order_and_typed()
    {
        using var host = new ContentHost();
        var analytics = Analytics.Bind(host.Runtime);
        var reporter = analytics.Reporter;

        reporter.ReportEvent("technical", new EventParams { { "step_name", "01_enterpoint" } });
        reporter.ReportEvent("technical", new EventParams { { "first_start", true } });
        reporter.ReportEvent("level_finish", new EventParams { { "level_number", 4 }, { "level_diff", "standart" }, { "continue", -1 }, { "result", "win" } });
        reporter.ReportEvent("video_ads_available", new EventParams { { "placement", "say \"hi\" é/ü" }, { "connection", false } });
        analytics.Tracker.NewProgressionEvent(ProgressionStatus.Started, "1");
        reporter.SendEventsBuffer();

        // The whole file is compared, which also fixes the key order, the line ending and the
        // escaping: quotes inside a value get a backslash, while é and the slash are written as
        // they are. Numbers and booleans stay unquoted.
        Assert.Equal(
            "{\"service\":\"reporter\",\"event\":\"technical\",\"params\":{\"step_name\":\"01_enterpoint\"}}\n" +
            "{\"service\":\"reporter\",\"event\":\"technical\",\"params\":{\"first_start\":true}}\n" +
            "{\"service\":\"reporter\",\"event\":\"level_finish\",\"params\":{\"level_number\":4,\"level_diff\":\"standart\",\"continue\":-1,\"result\":\"win\"}}\n" +
            "{\"service\":\"reporter\",\"event\":\"video_ads_available\",\"params\":{\"placement\":\"say \\\"hi\\\" é/ü\",\"connection\":false}}\n" +
            "{\"service\":\"progression\",\"status\":\"Started\",\"progression\":\"1\"}\n",
            Read(Path.Combine(host.DataDir, "analytics.jsonl")));
    }

    [Fact]
    public void Both_services_share_one_queue_that_goes_out_in_report_order_on_each_send()
    {
        using var host = new ContentHost();
        var analytics = Analytics.Bind(host.Runtime);
        var file = Path.Combine(host.DataDir, "analytics.jsonl");

        analytics.Reporter.ReportEvent("level_start", new EventParams { { "level_number", 1 } });
        analytics.Tracker.NewProgressionEvent(ProgressionStatus.Completed, "3");
        // Reporting alone writes nothing; both events wait in the queue until a send.
        Assert.Equal("", Read(file));
        Assert.Equal(2, analytics.Pending.Count);

        analytics.Reporter.SendEventsBuffer();
        analytics.Tracker.NewProgressionEvent(ProgressionStatus.Failed, "4");
        analytics.Reporter.ReportEvent("rate_us", new EventParams { { "show_reason", "new_version" }, { "rate_result", 0 } });
        analytics.Reporter.SendEventsBuffer();
        // The queue is empty by now, so this send must add nothing; otherwise there would be more
        // than the four lines expected.
        analytics.Reporter.SendEventsBuffer();

        var lines = Read(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(4, lines.Length);
        Assert.Contains("\"event\":\"level_start\"", lines[0]);
        Assert.Contains("\"status\":\"Completed\",\"progression\":\"3\"", lines[1]);
        Assert.Contains("\"status\":\"Failed\",\"progression\":\"4\"", lines[2]);
        Assert.Contains("\"event\":\"rate_us\"", lines[3]);
        Assert.Empty(analytics.Pending);
    }

    [Fact]
    public void Quitting_flushes_what_is_queued_and_whatever_is_reported_during_shutdown_still_reaches_the_file()
    {
        using var host = new ContentHost();
        var file = Path.Combine(host.DataDir, "analytics.jsonl");
        // The services of the engine on this thread are one pair, bound on first use.
        Assert.Same(AnalyticsReporter.Instance, Analytics.Bind(host.Runtime).Reporter);
        Assert.Same(ProgressionTracker.Instance, Analytics.Bind(host.Runtime).Tracker);
        AnalyticsReporter.Instance.ReportEvent("skin_unlock", new EventParams { { "skin_type", "skin" } });
        // These handlers report while the engine is already quitting, so the last flush has to
        // come after them for their lines to reach the file.
        host.Runtime.App.Quitting += () =>
            ProgressionTracker.Instance.NewProgressionEvent(ProgressionStatus.Started, "9");
        host.Runtime.App.Quitting += () =>
            AnalyticsReporter.Instance.ReportEvent("level_finish", new EventParams { { "result", "leave" } });

        host.Host.Step();
        // An ordinary step does not flush the queue, so the lines found later come from the
        // shutdown.
        Assert.Equal("", Read(file));
        host.Runtime.Shutdown();

        var lines = Read(file).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Contains("skin_unlock", lines[0]);
        Assert.Contains("\"progression\":\"9\"", lines[1]);
        Assert.Contains("\"result\":\"leave\"", lines[2]);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_events_for_the_next_send()
    {
        using var host = new ContentHost();
        var blocked = Path.Combine(host.DataDir, "in-the-way");
        File.WriteAllText(blocked, "a file where the folder should be");
        // The parent of this path is a regular file, so the folder cannot be created and the write
        // fails.
        var analytics = new Analytics(Path.Combine(blocked, "analytics.jsonl"), host.Runtime.Log);

        analytics.Reporter.ReportEvent("technical", new EventParams { { "step_name", "02_root" } });
        analytics.Reporter.SendEventsBuffer();

        Assert.Single(analytics.Pending);
        // The warning has to stay on one line, even if the message of the underlying error does
        // not.
        Assert.Contains(host.Runtime.Log.Recent, l => l.StartsWith("warning: analytics: cannot write", StringComparison.Ordinal) && !l.Contains('\n'));
        // With the obstacle gone the same send succeeds. The test does not create the folder, so
        // the writer has to.
        File.Delete(blocked);
        analytics.Reporter.SendEventsBuffer();
        Assert.Empty(analytics.Pending);
        Assert.Contains("02_root", Read(Path.Combine(blocked, "analytics.jsonl")));
    }

    [Fact]
    public void Parameters_keep_their_order_and_types_and_a_key_goes_in_once()
    {
        var p = new EventParams { { "b", 2 }, { "a", "x" }, { "c", true } };
        Assert.Equal(new[] { "b", "a", "c" }, p.Keys);
        Assert.Equal((ParamKind.Int, ParamKind.Text, ParamKind.Bool), (p["b"].Kind, p["a"].Kind, p["c"].Kind));
        // Add refuses a key that is already there, whatever the type of the new value; the indexer
        // below is the way to replace one.
        Assert.Throws<ArgumentException>(() => p.Add("a", 1));
        // Replacing turns the number into text, but the key keeps its first place in the order.
        p["b"] = "two";
        Assert.Equal(new[] { "b", "a", "c" }, p.Keys);
        Assert.Equal("two", p["b"].AsText);
        // Reading a value as another kind throws instead of converting it.
        Assert.Throws<InvalidOperationException>(() => p["c"].AsInt);
        // A null string becomes empty text, so reading it back does not give null.
        Assert.Equal("", ((ParamValue)(string?)null).AsText);
    }

    /// <summary>
    /// The number is the index modulo the count, plus 1, and the loop is the whole division, plus
    /// 1: index 23 of 20 levels gives level 4 in loop 2, and index 40 gives level 1 in loop 3. The
    /// progression ignores the loop and is the index plus 1, so 24 and 41. With a count of 0 there
    /// is nothing to divide by: index 5 gives level 6 in loop 1.
    /// </summary>
    [Theory]
    [InlineData(23, 20, 4, 2, "24")]
    [InlineData(0, 20, 1, 1, "1")]
    [InlineData(19, 20, 20, 1, "20")]
    [InlineData(40, 20, 1, 3, "41")]
    [InlineData(5, 0, 6, 1, "6")]
    public void Level_values_follow_the_loop_through_the_levels(int levelIndex, int levelCount, int number, int loop, string progression)
    {
        var p = new EventParams().AddLevelValues(levelIndex, levelCount, levelCounter: 7);

        Assert.Equal(new[] { "level_number", "level_name", "level_count", "level_diff", "level_loop" }, p.Keys);
        // The third value, "level_count", carries the levelCounter argument, 7, and not
        // levelCount; the level's name is the same number as the level.
        Assert.Equal(new ParamValue[] { number, number, 7, "standart", loop }, p.Select(kv => kv.Value));
        Assert.Equal(progression, LevelAnalytics.ProgressionName(levelIndex));
    }
}
