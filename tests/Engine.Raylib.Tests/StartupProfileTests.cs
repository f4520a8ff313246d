/*
 * Starts the built game twice as a separate process with identical arguments, so that the second
 * run finds the profile the first one wrote to the shared data folder. The first run must leave a
 * file that is not empty, the second must finish normally with it.
 */
namespace Engine.Raylib.Tests;

public sealed class StartupProfileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-profile-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_run_leaves_its_start_up_notes_in_the_data_folder_and_the_next_start_plays_with_them()
    {
        var data = Path.Combine(_dir, "data");
        var profile = Path.Combine(data, "startup.jitprofile");
        var args = new[] { ChildProcess.BesideTests("RescueRun.dll"), "--headless", "--max-frames", "30", "--data-dir", data, "--seed", "3" };

        var first = ChildProcess.Run(ChildProcess.Dotnet, args);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        Assert.True(File.Exists(profile) && new FileInfo(profile).Length > 0, "no start-up notes in the data folder");

        var second = ChildProcess.Run(ChildProcess.Dotnet, args);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        // Stricter than for the first run: with the notes present, nothing may appear on the error
        // stream.
        Assert.Equal("", second.Error.Trim());
        Assert.Contains("engine: quit after 30 frames", second.Output, StringComparison.Ordinal);
    }
}
