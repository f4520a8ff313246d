/*
 * Checks the --record and --replay options by calling CommandLine.Run inside the test process and
 * reading what it returns and writes. Two tests compare files as whole texts: a replay against the
 * run it was recorded from, and a recorded run against an unrecorded one. The last writes damaged
 * tapes by hand and expects an exit code and a one-line message for each. Tapes, reports and data
 * folders lie side by side under one temp folder, which Dispose deletes after the test.
 */
using RescueRun;

namespace Engine.Raylib.Tests;

public sealed class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own folder name.
    /// Nothing is created here; the test or the run has to do that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-cli-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so cleaning up after an early failure does not hide that failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_run_recorded_headless_replays_into_a_new_folder_with_the_same_analytics_and_saved_game()
    {
        var recorded = Path.Combine(_dir, "recorded");
        var tape = Path.Combine(_dir, "run.tape");
        // The tape and the report go beside the data folder, not into it, because files named for
        // those options are refused inside it.
        var first = Run("--headless", "--autoplay", "--seed", "11", "--max-levels", "1", "--data-dir", recorded, "--record", tape, "--report", Path.Combine(_dir, "a.jsonl"));
        Assert.Equal(0, first.Code);

        var replayed = Path.Combine(_dir, "replayed");
        // Seed, level limit and autoplay are not repeated: they come from the tape, and giving
        // --seed or --autoplay here would end in code 2.
        var second = Run("--replay", tape, "--data-dir", replayed, "--report", Path.Combine(_dir, "b.jsonl"));
        Assert.Equal(0, second.Code);
        Assert.Contains($"the store and the analytics are in {replayed}", second.Out);
        Assert.Equal(File.ReadAllText(Path.Combine(recorded, "analytics.jsonl")), File.ReadAllText(Path.Combine(replayed, "analytics.jsonl")));
        Assert.Equal(File.ReadAllText(Path.Combine(recorded, "settings.json")), File.ReadAllText(Path.Combine(replayed, "settings.json")));
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, "a.jsonl")), File.ReadAllText(Path.Combine(_dir, "b.jsonl")));

        // The folder now holds a saved game: a second replay into it would overwrite it, and is refused.
        var again = Run("--replay", tape, "--data-dir", replayed);
        Assert.Equal(2, again.Code);
        Assert.Contains("already holds a saved game", again.Err);
    }

    [Fact]
    public void A_seeded_headless_run_reports_the_same_analytics_whether_it_is_recorded_or_not()
    {
        // The game's own assets, with the rating offer due after 40 s instead of minutes, so a short run meets it.
        var assets = Path.Combine(_dir, "assets");
        // The edit below is made to a copy, so the assets in the build output, which other tests
        // read, stay as they are.
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "assets"), assets);
        var rating = Path.Combine(assets, "Catalogues", "rateus.json");
        // Replace changes nothing and raises no error when the text is not found, so the spacing
        // must match the file exactly. The check for rate_us further down guards this.
        File.WriteAllText(rating, File.ReadAllText(rating).Replace("\"minTimeSinceStartupInSeconds\": 300", "\"minTimeSinceStartupInSeconds\": 40"));

        // Both runs share these arguments and differ only in their data folder and in what is
        // passed as more, so a difference in the analytics points to recording.
        string Analytics(string name, params string[] more)
        {
            var folder = Path.Combine(_dir, name);
            var error = new StringWriter();
            string[] args = ["--headless", "--autoplay", "--seed", "5", "--max-levels", "8", "--data-dir", folder, .. more];
            Assert.True(CommandLine.Run(args, new StringWriter(), error, Ostrel.App.GameBuild.Create, assets) == 0, error.ToString());
            return File.ReadAllText(Path.Combine(folder, "analytics.jsonl"));
        }

        var plain = Analytics("plain");
        var recorded = Analytics("recorded", "--record", Path.Combine(_dir, "run.tape"));

        // Shows that the run lasted long enough to reach the timed offer; without it the two texts
        // could agree with the offer never met.
        Assert.Contains("\"event\":\"rate_us\"", plain);
        Assert.Equal(plain, recorded);
    }

    private static void CopyFolder(string from, string to)
    {
        // File.Copy needs an existing target folder and will not overwrite, so each level is
        // created first and the target must start out empty.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>
    /// Code 2 stands for options that cannot go together, code 1 for a tape that cannot be read or
    /// played. No case writes x.tape: the options are refused before its absence matters.
    /// </summary>
    [Theory]
    [InlineData(2, "--replay takes the seed and options from the tape", "--replay", "x.tape", "--seed", "3")]
    [InlineData(2, "--replay takes the seed and options from the tape", "--replay", "x.tape", "--autoplay")]
    [InlineData(1, "--replay: cannot read", "--replay", "missing.tape")]
    [InlineData(1, "--replay: cannot read", "--replay", "bad.tape")]
    [InlineData(1, "line 1: the option maxLevels 'abc' is not a whole number from 1 to 2147483647", "--replay", "levels-abc.tape")]
    [InlineData(1, "line 1: the option maxLevels '99999999999' is not a whole number from 1 to 2147483647", "--replay", "levels-huge.tape")]
    [InlineData(1, "line 1: the option level '0' is not a whole number from 1 to 1000000001", "--replay", "level-zero.tape")]
    [InlineData(1, "line 1: not an input tape header (the clock 9999-12-31", "--replay", "clock.tape")]
    [InlineData(1, "line 2: not a tape frame (the frame length 1000000000 is not from 0 to 3600 seconds)", "--replay", "long.tape")]
    [InlineData(1, "line 3: not a tape frame (the frame length -1 is not from 0 to 3600 seconds)", "--replay", "negative.tape")]
    [InlineData(1, "line 2: not a tape frame (finger 4000 is not from 0 to 63)", "--replay", "finger.tape")]
    [InlineData(1, "line 2: not a tape frame (the screen is not at least 1 by 1)", "--replay", "screen.tape")]
    [InlineData(1, "line 2: not a tape frame (stick [10000000, 0] is not a place within 1000000 of zero)", "--replay", "stick.tape")]
    public void A_replay_that_cannot_be_played_says_why_in_one_line(int code, string message, params string[] args)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "bad.tape"), "{\"tape\":1,\"seed\":1}\n");
        const string clock = "\"clock\":\"2027-01-01T00:00:00+00:00\",\"store\":null}";
        string Header(string options) => $"{{\"tape\":1,\"seed\":1,\"options\":{{{options}}},{clock}\n";
        File.WriteAllText(Path.Combine(_dir, "levels-abc.tape"), Header("\"maxLevels\":\"abc\"") + "{\"dt\":0.016}\n");
        File.WriteAllText(Path.Combine(_dir, "levels-huge.tape"), Header("\"maxLevels\":\"99999999999\"") + "{\"dt\":0.016}\n");
        File.WriteAllText(Path.Combine(_dir, "level-zero.tape"), Header("\"level\":\"0\"") + "{\"dt\":0.016}\n");
        // Spelled out because Header has a fixed clock. This one is less than a minute from the
        // last moment a DateTimeOffset can hold.
        File.WriteAllText(Path.Combine(_dir, "clock.tape"), "{\"tape\":1,\"seed\":1,\"options\":{},\"clock\":\"9999-12-31T23:59:00+00:00\",\"store\":null}\n{\"dt\":0.016}\n");
        File.WriteAllText(Path.Combine(_dir, "long.tape"), Header("") + "{\"dt\":1e9}\n");
        File.WriteAllText(Path.Combine(_dir, "stick.tape"), Header("") + "{\"dt\":0.016,\"stick\":[1e7,0]}\n");
        File.WriteAllText(Path.Combine(_dir, "negative.tape"), Header("") + "{\"dt\":0.016}\n{\"dt\":-1}\n");
        File.WriteAllText(Path.Combine(_dir, "finger.tape"), Header("") + "{\"dt\":0.016,\"in\":[[\"d\",4000,10,10]]}\n");
        File.WriteAllText(Path.Combine(_dir, "screen.tape"), Header("") + "{\"dt\":0.016,\"screen\":[0,960]}\n");
        // Only names ending in .tape are moved into the temp folder; options and numbers pass
        // through unchanged.
        var full = args.Select(a => a.EndsWith(".tape", StringComparison.Ordinal) ? Path.Combine(_dir, a) : a).ToArray();
        var result = Run(full);
        Assert.Equal(code, result.Code);
        Assert.Contains(message, result.Err);
        // A stack trace or a second message would add lines and fail here.
        Assert.Single(result.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
