/*
 * Checks the packaged Linux program from outside, by its exit codes, its printed text and the
 * files it ships or leaves behind. xUnit creates one ReleaseBuild for the class, whose constructor
 * makes or finds the archive and unpacks it, so the tests share one unpacked folder. Each test
 * calls Need before it touches that folder. The tests that run the program take a fresh data
 * folder each, so none sees another's store or log.
 */
using System.Text.Json;

namespace Engine.Raylib.Tests;

/// <summary>The Linux release, unpacked outside the repository and run as a player runs it.</summary>
public sealed class ReleaseTests(ReleaseBuild release) : IClassFixture<ReleaseBuild>
{
    /// <summary>
    /// The skip must come first: off Linux the fixture sets Problem too, and the assertion would
    /// turn that into a failure. On Linux a Problem, such as a failed release script, fails the
    /// test instead of skipping it.
    /// </summary>
    private void Need()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), release.Problem);
        Assert.True(release.Problem == null, release.Problem);
    }

    [SkippableFact]
    public void The_unpacked_build_says_the_repositorys_version_and_commit_and_its_log_begins_with_them()
    {
        Need();
        var run = release.Run(["--version"]);
        Assert.True(run.ExitCode == 0, run.Error);
        // Commit gives the first 12 characters of the hash, or null when git is missing or fails;
        // the program is then expected to print "unknown".
        var line = $"Rescue Run {release.Version} (commit {release.Commit() ?? "unknown"})";
        Assert.Equal(line, run.Output.Trim());

        var data = release.NewDataDir();
        Assert.Equal(0, release.Run(["--headless", "--max-frames", "3", "--data-dir", data]).ExitCode);
        Assert.Equal(line, File.ReadLines(Path.Combine(data, "log.txt")).First());
    }

    [SkippableFact]
    public void The_unpacked_build_wins_three_levels_headless_and_the_next_start_goes_on_from_its_store()
    {
        Need();
        var data = release.NewDataDir();
        // The report goes beside the data folder, not in it, but still under the fixture's own
        // folder, so Dispose removes both.
        var report = Path.Combine(data + "-report", "first.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(report)!);
        var run = release.Run(["--headless", "--autoplay", "--max-levels", "3", "--seed", "1", "--data-dir", data, "--report", report]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        // The report holds one JSON object per line; ToList parses them once for the two checks
        // below.
        var levels = File.ReadAllLines(report).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([1, 2, 3], levels.Select(l => l.GetProperty("level").GetInt32()));
        Assert.All(levels, l => Assert.Equal("win", l.GetProperty("result").GetString()));
        // The content was read (levels were played) and the store written: the record names the fourth level.
        using (var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))))
        using (var saved = JsonDocument.Parse(store.RootElement.GetProperty("saved").GetString()!))
            Assert.Equal(3, saved.RootElement.GetProperty("level").GetInt32());
        // The quotes are part of the search, so a longer event name that merely starts the same
        // way does not match.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"level_finish\"", StringComparison.Ordinal));

        // A second start reads that store back and plays on from level 4.
        var next = Path.Combine(data + "-report", "next.jsonl");
        // The same data folder carries the progress over, while the new report path keeps the
        // first run's lines out of the count.
        Assert.Equal(0, release.Run(["--headless", "--autoplay", "--max-levels", "1", "--seed", "2", "--data-dir", data, "--report", next]).ExitCode);
        // The store counts from 0 and the report from 1: after three wins the saved level is 3,
        // which is reported as 4. Single also fails the test if more than one level was reported.
        Assert.Equal(4, JsonDocument.Parse(File.ReadAllLines(next).Single()).RootElement.GetProperty("level").GetInt32());
    }

    [SkippableFact]
    public void The_unpacked_build_opens_its_window_and_draws_the_level()
    {
        Need();
        var reason = ChildProcess.NoWindowReason();
        Skip.If(reason != null, reason);
        // A private screen is started only where there is no display; it must outlive the run
        // below, so it is disposed when the test ends.
        using var screen = ChildProcess.HasDisplay ? null : PrivateScreen.TryStart(out var failure);
        var display = screen?.Display ?? Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(display == null, "no display, and Xvfb does not start here");
        var data = release.NewDataDir();
        var png = data + ".png";
        // On the private screen WAYLAND_DISPLAY is unset, so that a Wayland session cannot draw
        // the window away from it; otherwise the caller's value is passed on.
        var run = release.Run(["--max-frames", "30", "--seed", "3", "--data-dir", data, "--screenshot", png],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = screen == null ? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") : null });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l == "window: first picture in frame 2");
        var shot = Screenshot.Load(png);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // The level is drawn: sand in the middle of the window and the sea round it, and the interface's white text.
        Assert.True(shot.Find(c => c.R > 150 && c.G > 120 && c.B < 150 && c.R > c.B + 40).Count > 20000, "no sand");
        // No pixel can count twice: sand needs red above 150 and sea red below 120, while white
        // text needs blue above 240 and sand blue below 150. Of the 518,400 pixels, 20,000 is
        // about 4 percent.
        Assert.True(shot.Find(c => c.B > 120 && c.G > 100 && c.R < 120).Count > 20000, "no sea");
        Assert.True(shot.Find(c => c.R > 240 && c.G > 240 && c.B > 240).Count > 500, "no interface text");
    }

    [SkippableFact]
    public void The_linux_folder_holds_a_desktop_entry_and_the_icon_beside_the_program()
    {
        Need();
        var entry = File.ReadAllLines(Path.Combine(release.Folder, "rescue-run.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        Assert.Contains("Name=Rescue Run", entry);
        Assert.Contains("Type=Application", entry);
        Assert.Contains("Icon=rescue-run", entry);
        // Only the end of the path is checked, because the text before "/RescueRun" is not fixed
        // here.
        Assert.Contains(entry, l => l.StartsWith("Exec=", StringComparison.Ordinal) && l.Contains("/RescueRun", StringComparison.Ordinal));
        var icon = Screenshot.Load(Path.Combine(release.Folder, "rescue-run.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // The hero's face in the middle, the corners outside the rounded tile left clear.
        var face = icon[128, 150];
        // The match is exact, so redrawing or rescaling the icon means updating this colour.
        Assert.Equal((246, 204, 160), (face.R, face.G, face.B));
        Assert.Equal(0, icon[1, 1].A);
        // Nothing of the build's own tooling is shipped: no symbols, no framework files to run it with.
        Assert.Empty(Directory.GetFiles(release.Folder, "*.pdb", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(release.Folder, "*.dbg", SearchOption.AllDirectories));
        Assert.True(File.Exists(Path.Combine(release.Folder, "libraylib.so")), "no native Raylib library beside the program");
        Assert.True(Directory.Exists(Path.Combine(release.Folder, "assets", "Levels")), "no levels beside the program");
    }
}
