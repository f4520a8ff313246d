using Engine;

namespace Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-store-tests", Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, "settings.json");

    public SettingsStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_keep_their_types()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("level", 12);
        store.SetString("saved", "{\"level\":12}");
        store.SetInt("gone", 1);
        store.DeleteKey("gone");

        var again = new SettingsStore(FilePath);
        Assert.Equal(12, again.GetInt("level"));
        Assert.Equal("{\"level\":12}", again.GetString("saved"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(0, again.GetInt("saved")); // a string is not an int
        Assert.Equal("", again.GetString("level"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Fact]
    public void A_crash_between_the_temp_file_and_the_rename_leaves_the_old_value()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("coins", 100);
        store.BeforeRename = () => throw new IOException("power cut");
        store.SetInt("coins", 250); // the write dies before its rename

        Assert.Single(Directory.GetFiles(_dir, "settings.json.*.tmp"));
        var afterCrash = new SettingsStore(FilePath);
        Assert.Equal(100, afterCrash.GetInt("coins"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"level\": 3, ")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"level\": {\"nested\": true}}")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_is_moved_aside_logged_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        using var log = new DebugLog(Path.Combine(_dir, "log.txt"), console: false);

        var store = new SettingsStore(FilePath, log);

        Assert.Empty(store.Keys);
        var aside = Directory.GetFiles(_dir, "settings.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        var line = Assert.Single(log.Recent);
        Assert.Contains("damaged", line);
        Assert.Contains(Path.GetFileName(aside[0]), line);

        store.SetInt("level", 1); // and the store works again
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("level"));
    }

    [Fact]
    public void The_file_is_one_json_object_of_numbers_and_strings()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("a", -5);
        store.SetString("b", "x\"y");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(-5, doc.RootElement.GetProperty("a").GetInt32());
        Assert.Equal("x\"y", doc.RootElement.GetProperty("b").GetString());
    }
}
