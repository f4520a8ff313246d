/*
 * Runs the game's command line inside the test process with --headless and checks the exit code,
 * the error text and the files it leaves behind. A case first puts the data folder into the state
 * it needs, or leaves it absent, then calls Run and reads the folder back. xUnit builds a new
 * instance for each case, so the random folder name keeps cases apart, and Dispose removes the
 * folder afterwards.
 */
using System.Text.Json;
using RescueRun;

namespace Engine.Raylib.Tests;

/// <summary>--level N opens a chosen level in a new game, and never over a saved one.</summary>
public sealed class LevelOptionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-cli-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that never created the folder ends here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static (int Code, string Err) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = CommandLine.Run(args, new StringWriter(), error);
        return (code, error.ToString());
    }

    private string Store => Path.Combine(_dir, "settings.json");

    // What the data folder holds before the run: nothing, an empty folder, or a store without a saved game.
    [Theory]
    [InlineData("no folder", null)]
    [InlineData("an empty folder", "")]
    [InlineData("a store of window settings only", "{\"sound\":1}")]
    public void A_new_game_starts_on_the_level_given_as_the_player_counts_it(string what, string? store)
    {
        // Null leaves the folder absent, while an empty string creates it without a store file.
        if (store != null)
        {
            Directory.CreateDirectory(_dir);
            if (store.Length > 0) File.WriteAllText(Store, store);
        }

        var (code, err) = Run("--headless", "--level", "7", "--max-frames", "20", "--seed", "2", "--data-dir", _dir);

        Assert.True(code == 0, $"{what}: {err}");
        // The store keeps the saved game as a string that itself holds JSON, so it takes two
        // parses to reach the level.
        using var saved = JsonDocument.Parse(JsonDocument.Parse(File.ReadAllText(Store)).RootElement.GetProperty("saved").GetString()!);
        // The save counts levels from zero: --level 7 is stored as 6, while the analytics event
        // below reports 7.
        Assert.Equal(6, saved.RootElement.GetProperty("level").GetInt32());
        // The quit on the start panel reports the level shown.
        var leave = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.TryGetProperty("event", out var ev) && ev.GetString() == "level_finish");
        Assert.Equal(7, leave.GetProperty("params").GetProperty("level_number").GetInt32());
    }

    [Fact]
    public void A_folder_that_holds_a_saved_game_is_refused_in_one_line_and_left_as_it_was()
    {
        Directory.CreateDirectory(_dir);
        const string held = "{\"saved\":\"{\\\"level\\\":12,\\\"levelCounter\\\":15,\\\"coins\\\":340,\\\"skin\\\":0,\\\"weapon\\\":0}\"}";
        File.WriteAllText(Store, held);

        var (code, err) = Run("--headless", "--level", "2", "--max-frames", "20", "--data-dir", _dir);

        Assert.Equal(2, code);
        // Dropping empty entries removes the piece after the final newline, so Single proves that
        // exactly one line was written.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("rescue-run: --level:", line);
        Assert.Contains("holds a saved game", line);
        Assert.Equal(held, File.ReadAllText(Store));
        // The refused run must not add a file either, such as the analytics log.
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("0", "is not a whole number of at least 1")]
    [InlineData("-3", "is not a whole number of at least 1")]
    [InlineData("two", "is not a whole number of at least 1")]
    [InlineData("1000000002", "is beyond the limit of 1000000001")]
    public void A_level_that_is_no_level_number_is_a_wrong_option(string value, string message)
    {
        var (code, err) = Run("--headless", "--level", value, "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Contains($"--level: '{value}' {message}", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The value is rejected before the data folder is created.
        Assert.False(Directory.Exists(_dir));
    }
}
