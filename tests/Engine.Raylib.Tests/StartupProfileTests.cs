using RescueRun;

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
        Assert.Equal("", second.Error.Trim());
        Assert.Contains("engine: quit after 30 frames", second.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// A folder's first start begins with the build's notes; a folder with notes of its own keeps them, and no notes
    /// from the build, or a data folder that cannot be made, leave the start as it was.
    /// </summary>
    [Theory]
    [InlineData("new folder", true, null, "built")]
    [InlineData("folder with its own notes", true, "own", "own")]
    [InlineData("build without notes", false, null, null)]
    [InlineData("folder with notes, build without", false, "own", "own")]
    public void A_first_start_begins_with_the_build_s_notes(string what, bool built, string? kept, string? expected)
    {
        var program = Path.Combine(_dir, "program");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(program);
        var builtNotes = Path.Combine(program, StartupProfile.FileName);
        if (built) File.WriteAllText(builtNotes, "built");
        if (kept != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, StartupProfile.FileName), kept);
        }

        StartupProfile.SeedFromBuild(data, builtNotes);

        var notes = Path.Combine(data, StartupProfile.FileName);
        Assert.True(expected == (File.Exists(notes) ? File.ReadAllText(notes) : null), $"{what}: the folder's notes are not '{expected}'");
        if (built) Assert.Equal("built", File.ReadAllText(builtNotes));
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gets_no_notes_and_keeps_its_bytes()
    {
        Directory.CreateDirectory(_dir);
        var built = Path.Combine(_dir, StartupProfile.FileName);
        File.WriteAllText(built, "built");
        var file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "mine");

        StartupProfile.SeedFromBuild(file, built);

        Assert.Equal("mine", File.ReadAllText(file));
    }
}
