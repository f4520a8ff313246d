/*
 * Checks that one game at a time holds a data folder, that the hold ends with the game or with a
 * failed start, and that unusable paths give clear errors. Tests open the folder through a whole
 * host, or directly with DataFolder.Open, and then look at the files left in it. The exact
 * messages are part of what is checked, so rewording one means changing it here too.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Engine.Storage;

namespace Engine.Tests.Core;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-folder-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests never create the folder; the DirectoryNotFoundException that follows is an
    /// IOException and is swallowed as well.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_second_host_on_the_same_folder_is_refused_and_leaves_the_first_one_s_files_alone()
    {
        // Stays open for the whole test, since the refusal depends on its lock. As a local it is
        // disposed before Dispose deletes the folder.
        using var first = new TestHost(dataDir: _dir);
        first.Runtime.Log.Info("the first game's line");
        first.Runtime.Store.SetInt("coins", 40);

        var error = Assert.Throws<DataFolderInUseException>(() => new TestHost(dataDir: _dir));

        Assert.Equal($"another game is running on the data folder {_dir} (its lock file is held): close it first, or give this one another --data-dir", error.Message);
        Assert.Contains("the first game's line", File.ReadAllText(Path.Combine(_dir, "log.txt")));
        Assert.False(File.Exists(Path.Combine(_dir, "log.prev.txt")), "the refused game moved the first one's log");
        // A second write shows that the first game can still save after the refusal. It is read
        // through a new store, so the value has to come from the file and not from memory.
        first.Runtime.Store.SetInt("coins", 41);
        Assert.Equal(41, new SettingsStore(Path.Combine(_dir, "settings.json")).GetInt("coins"));
    }

    [Fact]
    public void The_folder_is_free_again_once_its_game_has_ended()
    {
        // The first host is disposed at the end of this statement, before the second opens the
        // folder.
        using (var first = new TestHost(dataDir: _dir)) first.Step();
        using var second = new TestHost(dataDir: _dir);
        Assert.True(second.Runtime.DataFolder.Writable);
    }

    [Fact]
    public void A_game_whose_set_up_fails_lets_go_of_its_folder()
    {
        // The exception comes from the set-up step, after the log in the folder was opened, so the
        // failing constructor itself has to let go: the caller gets no host to dispose.
        var broken = new GameDefinition([new SceneDefinition("Main", _ => { })], _ => throw new AssetException("Levels/level01.json: finish: is missing"));
        Assert.Throws<AssetException>(() => new HeadlessHost(new EngineOptions { DataDir = _dir, LogToConsole = false }, broken));
        using var next = DataFolder.Open(_dir);
        Assert.True(next.Writable);
        Assert.DoesNotContain("engine: quit", File.ReadAllText(Path.Combine(_dir, "log.txt")), StringComparison.Ordinal); // it never began
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void An_empty_folder_path_is_refused(string path)
    {
        var error = Assert.Throws<IOException>(() => DataFolder.Open(path));
        Assert.Equal("the data folder path is empty", error.Message);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_named_in_one_line()
    {
        // A plain file stands where a parent folder would be needed. The path beneath it and the
        // file itself fail with different messages.
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "a file, not a folder");
        var error = Assert.Throws<IOException>(() => DataFolder.Open(Path.Combine(file, "data")));
        Assert.StartsWith($"cannot make the data folder {Path.Combine(file, "data")}: ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal($"the data folder {file} is a file, not a folder; give another --data-dir", Assert.Throws<IOException>(() => DataFolder.Open(file)).Message);
    }
}
