/*
 * Starts the built game as a child process and judges it from outside, by its exit code, its error
 * output and the files it leaves. One test needs a window and is skippable; the other withholds
 * the display variables. Each works in its own temp folder and deletes it at the end.
 */
namespace Engine.Raylib.Tests;

public sealed class GameWindowTests
{
    [SkippableFact]
    public void Game_executable_saves_a_screenshot_of_its_window_and_quits_cleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rr-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The test creates neither folder, so a pass means the run made the nested path
            // itself.
            var png = Path.Combine(dir, "shots", "last.png");
            var data = Path.Combine(dir, "data");
            var run = ChildProcess.RunWithWindow(
                ChildProcess.BesideTests("RescueRun.dll"),
                new[] { "--max-frames", "30", "--screenshot", png, "--data-dir", data, "--seed", "7" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            var shot = Screenshot.Load(png);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColors() > 8, "the screenshot is (nearly) blank");
            Assert.True(File.Exists(Path.Combine(data, "log.txt")), "no log in the data folder");
        }
        finally
        {
            // If the run never made the folder, this throws DirectoryNotFoundException, which is
            // an IOException, so cleanup does not hide the assertion that failed.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        // Elsewhere the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "rr-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = ChildProcess.Run(
                ChildProcess.Dotnet,
                new[] { ChildProcess.BesideTests("RescueRun.dll"), "--max-frames", "5", "--data-dir", dir },
                env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
            var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A second non-empty line, such as a stack trace, fails here.
            var line = Assert.Single(lines);
            Assert.Contains("--headless", line);
            Assert.Contains("xvfb-run", line);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
