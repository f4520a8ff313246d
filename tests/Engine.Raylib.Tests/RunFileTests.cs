/*
 * Checks what happens to the files named by --report, --record and --replay when a run is refused,
 * ends well, or cannot write. Run calls the command line inside this process and serves the cases
 * that are refused before play; Play starts the built game as a child process for those that
 * finish a level. Both use the data folder Data, a subfolder of the test's temp folder, so reports
 * and tapes placed directly in the temp folder lie outside the game's own files. Tests then
 * compare exit code, error lines and the files left on disk.
 */
using Engine.Storage;
using Ostrel.App;
using RescueRun;

namespace Engine.Raylib.Tests;

/// <summary>The files a run writes on request (--report, --record) and the options that name files: one line for each fault, and no file lost.</summary>
[Collection("window")] // the whole game runs in this process, which holds one at a time
public sealed class RunFileTests : IDisposable
{
    /// <summary>
    /// One complete report line with its newline, standing for an earlier run's result that must
    /// either survive or be replaced whole.
    /// </summary>
    private const string Old = "{\"level\":1,\"result\":\"win\"}\n";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-run-files-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Tests write files straight into the temp folder, so it must exist first. Data is not created
    /// here.
    /// </summary>
    public RunFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Data => Path.Combine(_dir, "data");

    /// <summary>The built game in a process of its own, for runs that play (a game's statics are its own there).</summary>
    private ChildResult Play(params string[] args) =>
        ChildProcess.Run(ChildProcess.Dotnet, new[] { ChildProcess.BesideTests("RescueRun.dll"), "--headless", "--autoplay", "--seed", "3", "--max-levels", "1", "--data-dir", Data }.Concat(args));

    /// <summary>
    /// Attribute arguments must be constants and cannot hold the temp path, so $D stands for the
    /// data folder and $T for the temp folder. Errors come back as non-empty lines, ready for
    /// counting.
    /// </summary>
    private (int Code, string Out, string[] Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args.Select(a => a.Replace("$D", Data, StringComparison.Ordinal).Replace("$T", _dir, StringComparison.Ordinal)).ToArray(), output, error, GameBuild.Create);
        return (code, output.ToString(), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The cases ending in --seed, --max-levels or --record give that option no value, yet the
    /// clash with --replay is what gets reported.
    /// </summary>
    [Theory]
    [InlineData(2, "rescue-run: Required argument missing for option: '--replay'.", "--headless", "--replay")]
    [InlineData(2, "rescue-run: --replay: the path is empty; give a tape recorded with --record", "--replay", "")]
    [InlineData(2, "rescue-run: --screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot")]
    [InlineData(2, "rescue-run: Required argument missing for option: '--screenshot'.", "--screenshot")]
    [InlineData(2, "--replay takes the seed and options from the tape", "--replay", "$T/x.tape", "--seed")]
    [InlineData(2, "--replay takes the seed and options from the tape", "--replay", "$T/x.tape", "--max-levels")]
    [InlineData(2, "--replay takes the seed and options from the tape", "--replay", "$T/x.tape", "--record")]
    [InlineData(2, "rescue-run: --report: '$D/settings.json' lies in the data folder $D, whose files are the game's own; write it elsewhere", "--headless", "--data-dir", "$D", "--report", "$D/settings.json")]
    [InlineData(2, "rescue-run: --record: '$D/tapes/run.tape' lies in the data folder $D", "--headless", "--data-dir", "$D", "--record", "$D/tapes/run.tape")]
    [InlineData(2, "rescue-run: --report: '$D/log.txt' lies in the data folder $D", "--replay", "$T/x.tape", "--data-dir", "$D", "--report", "$D/log.txt")]
    public void An_option_naming_no_file_or_one_of_the_games_own_is_one_line_and_touches_nothing(int code, string said, params string[] args)
    {
        Directory.CreateDirectory(Data);
        var store = Path.Combine(Data, "settings.json");
        // The saved value is JSON kept as a string inside JSON, hence the double escaping; decoded
        // it reads {"level":7}.
        File.WriteAllText(store, "{\"saved\": \"{\\\"level\\\":7}\"}");

        var result = Run(args);

        Assert.Equal(code, result.Code);
        // Some cases give only the start of the message, so this looks for a part, while
        // Assert.Single holds the output to one line.
        Assert.Contains(said.Replace("$D", Data, StringComparison.Ordinal), Assert.Single(result.Err));
        Assert.Equal("{\"saved\": \"{\\\"level\\\":7}\"}", File.ReadAllText(store));
        Assert.Single(Directory.GetFiles(Data));
    }

    [Fact]
    public void A_game_refused_for_the_held_folder_leaves_the_report_and_tape_of_the_game_that_holds_it()
    {
        var report = Path.Combine(_dir, "report.jsonl");
        var tape = Path.Combine(_dir, "run.tape");
        File.WriteAllText(report, Old);
        File.WriteAllText(tape, "the first game's tape");
        // Holds the folder until the method ends, which is before Dispose deletes it. The run
        // below must therefore find it taken.
        using var held = DataFolder.Open(Data);

        var result = Run("--headless", "--max-frames", "3", "--data-dir", "$D", "--report", report, "--record", tape);

        Assert.Equal(1, result.Code);
        Assert.Contains("another game is running", Assert.Single(result.Err));
        // Unchanged contents mean that the refusal comes before either output file is replaced.
        Assert.Equal(Old, File.ReadAllText(report));
        Assert.Equal("the first game's tape", File.ReadAllText(tape));
        // The two are the report and the tape; the data folder is a directory and is not counted.
        Assert.Equal(2, Directory.GetFiles(_dir).Length); // no temp file left beside them
    }

    [Fact]
    public void A_run_ended_cleanly_replaces_the_report_whole_and_leaves_no_temp_file()
    {
        var report = Path.Combine(_dir, "report.jsonl");
        // Three old lines make appending visible: it would leave four lines where the test allows
        // one.
        File.WriteAllText(report, Old + Old + Old);

        var result = Play("--report", report);

        Assert.True(result.ExitCode == 0, result.Error);
        var line = Assert.Single(File.ReadAllLines(report));
        // The time taken is left open, so only the text up to its value is compared.
        Assert.StartsWith("{\"level\":1,\"result\":\"win\",\"seconds\":", line);
        Assert.Equal([report], Directory.GetFiles(_dir));
    }

    [SkippableFact]
    public void A_recording_that_cannot_be_written_is_said_once_and_the_game_plays_on_to_its_end()
    {
        Skip.IfNot(File.Exists("/dev/full"), "needs /dev/full, a device every write to fails as on a full disk");

        // Both files fail in the same run, so one failure must not swallow the message for the
        // other.
        var result = Play("--record", "/dev/full", "--report", "/dev/full");

        // The game plays to its end, but a requested file that was lost still turns the exit code
        // to 1.
        Assert.Equal(1, result.ExitCode);
        var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Sorting frees the test from the order in which the faults are printed; ordinally
        // --record comes before --report.
        Assert.Collection(lines.Order(StringComparer.Ordinal),
            l => Assert.StartsWith("rescue-run: --record: cannot write '/dev/full': ", l),
            l => Assert.StartsWith("rescue-run: --report: cannot write '/dev/full': ", l));
        Assert.All(lines, l => Assert.EndsWith("the run goes on without it", l));
        Assert.Contains("engine: quit after", result.Output);
        // The store is read back to show that progress was saved although both outputs failed.
        Assert.Contains("\"level\":1", new SettingsStore(Path.Combine(Data, "settings.json")).GetString("saved"));
    }

    /// <summary>
    /// The cases are a different version, a version holding a line break, and no version. The break
    /// must be shown as a question mark, or the message would spread over two lines.
    /// </summary>
    [Theory]
    [InlineData("\"content\":\"0123456789abcdef\",", "was recorded over other content (version 0123456789abcdef; these files are ")]
    [InlineData("\"content\":\"8ff0\\n  \\\"ShopProfile\\\": 1\",", "was recorded over other content (version 8ff0?  \"ShopProfile\": 1; these files are ")]
    [InlineData("", "does not say which content it was recorded over")]
    public void A_replay_over_other_content_than_its_tape_says_so_and_plays_on(string content, string said)
    {
        var tape = Path.Combine(_dir, "run.tape");
        // A comma already follows the store field, so a header without content needs another
        // field: "x":0 keeps it valid JSON. Three frame lines follow, and an empty object counts
        // as a frame, hence 3 of 3 below.
        File.WriteAllText(tape, "{\"tape\":1,\"seed\":1,\"options\":{},\"clock\":\"2027-01-01T00:00:00+00:00\",\"store\":null," + content.TrimEnd(',') + (content.Length > 0 ? "" : "\"x\":0") + "}\n{\"dt\":0.016}\n{}\n{}\n");

        // Play cannot be used here, since it passes --seed and --autoplay, which a replay refuses.
        var result = ChildProcess.Run(ChildProcess.Dotnet, [ChildProcess.BesideTests("RescueRun.dll"), "--replay", tape, "--data-dir", Data]);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains(said, Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Contains("replayed 3 of 3 frames", result.Output);
    }
}
