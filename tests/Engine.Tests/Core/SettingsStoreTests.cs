/*
 * Checks that a settings store keeps ints and strings in one JSON file through restarts, failed
 * writes, batches and damaged content. A test usually changes values through one store or plants
 * raw bytes at the path, then opens a second store there, since only a new store shows what
 * reached the disk. The BeforeRename hook runs once the temp file is written and before it
 * replaces the real one, so tests use it to fail a write or to look at it midway. Damage is judged
 * by the keys kept, the settings.json.damaged-* copy and the lines in the log.
 */
using Engine.App;
using Engine.Storage;

namespace Engine.Tests.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// folder too. The file counts below rely on that: a leftover from another case would break
    /// them.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-store-tests-" + Guid.NewGuid().ToString("N"));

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
        // The key is set first, so there is something to remove; the reopened store then shows
        // that a delete is written out just as a set is.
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
    public void A_write_cut_short_before_its_rename_leaves_the_old_value_and_no_temp_file()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("coins", 100);
        // The hook stays in place, so the writes of 250 and of 300 both fail. SetInt does not pass
        // the exception on, or the test would end here.
        store.BeforeRename = () => throw new IOException("No space left on device");
        store.SetInt("coins", 250); // the write fails before its rename
        store.SetInt("coins", 300);

        // Looked at before the next store is opened, because opening one clears stale temp files
        // and would hide a leftover from the failed writes.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        var afterCrash = new SettingsStore(FilePath);
        Assert.Equal(100, afterCrash.GetInt("coins"));
    }

    [Fact]
    public void Changes_made_in_a_batch_reach_the_disk_together_in_one_write_when_the_outermost_batch_ends()
    {
        var store = new SettingsStore(FilePath);
        store.SetInt("coins", 300);
        var written = new List<string>();
        // Set after the first write, so the list holds only what the batch writes. Single also
        // demands that just one temp file is there when the hook runs.
        store.BeforeRename = () => written.Add(File.ReadAllText(Directory.GetFiles(_dir, "settings.json.*.tmp").Single()));

        using (store.Batch())
        {
            store.SetString("unlocked", "banana");
            // The inner batch ends on this line while the outer one is still open, so its end must
            // not write.
            using (store.Batch()) store.SetInt("coins", 50);
            // An explicit Save inside a batch is held back as well: the store still counts as
            // unsaved, the hook has not run, and a second store still reads 300 from the disk.
            store.Save();
            Assert.False(store.IsSaved);
            Assert.Empty(written);
            Assert.Equal(300, new SettingsStore(FilePath).GetInt("coins"));
        }

        Assert.True(store.IsSaved);
        var write = Assert.Single(written);
        Assert.Contains("banana", write, StringComparison.Ordinal);
        var again = new SettingsStore(FilePath);
        Assert.Equal(50, again.GetInt("coins"));
        Assert.Equal("banana", again.GetString("unlocked"));
    }

    /// <summary>
    /// Four ways to end up with no keys: text cut off midway, a root that is an array, a sound
    /// object whose only value is neither an int nor a string, and bytes that are not JSON.
    /// </summary>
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
        // Read with the platform's own parser and not with a second store, so the file format
        // itself is held to, including the sign and the escaped quote.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(-5, doc.RootElement.GetProperty("a").GetInt32());
        Assert.Equal("x\"y", doc.RootElement.GetProperty("b").GetString());
    }

    /// <summary>
    /// Each row is valid JSON that the store cannot hold. 12345678901 is a whole number but lies
    /// above int.MaxValue (2147483647), and 0.5 is a number but not a whole one.
    /// </summary>
    [Theory]
    [InlineData("{\"nested\": true}")]
    [InlineData("true")]
    [InlineData("null")]
    [InlineData("0.5")]
    [InlineData("12345678901")]
    [InlineData("[1, 2]")]
    public void A_value_of_another_type_costs_only_its_own_key_and_the_file_is_kept_aside(string bad)
    {
        // With bad as true the text is {"saved": "{\"level\":3}", "odd": true, "level": 7}. The
        // odd value stands between two good ones, so the reader has to step over it, nested or
        // not, and carry on.
        var content = $"{{\"saved\": \"{{\\\"level\\\":3}}\", \"odd\": {bad}, \"level\": 7}}";
        File.WriteAllText(FilePath, content);
        using var log = new DebugLog(Path.Combine(_dir, "log.txt"), console: false);

        var store = new SettingsStore(FilePath, log);

        // Keys come back in the order of the file, and the comparison depends on that order.
        Assert.Equal(new[] { "saved", "level" }, store.Keys);
        Assert.Equal("{\"level\":3}", store.GetString("saved"));
        Assert.Equal(7, store.GetInt("level"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(content, File.ReadAllText(FilePath)); // untouched until the next write
        Assert.Equal($"error: settings: {FilePath} is damaged: \"odd\" holds neither an int nor a string and was dropped, every other key was kept; kept a copy as {Path.GetFileName(aside)} and going on with the rest", Assert.Single(log.Recent));

        store.SetInt("level", 8);
        var again = new SettingsStore(FilePath);
        // The next write is what drops "odd" from the file. Overwriting "level" leaves it in its
        // place after "saved".
        Assert.Equal(new[] { "saved", "level" }, again.Keys);
        Assert.Equal(8, again.GetInt("level"));
    }

    [Fact]
    public void Every_write_has_a_temp_file_of_its_own_and_stale_ones_go_on_start()
    {
        var store = new SettingsStore(FilePath);
        var temps = new List<string>();
        // The hook gathers the temp names seen during both writes. Had the second write reused the
        // first one's name, Distinct would leave one.
        store.BeforeRename = () => temps.AddRange(Directory.GetFiles(_dir, "*.tmp"));
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        Assert.Equal(2, temps.Distinct().Count());
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));

        // Plants leftovers under both shapes of name, with and without a middle part. Opening a
        // store must remove them and still read 2 from the real file, not the half-written text.
        File.WriteAllText(FilePath + ".0123.tmp", "half a write");
        File.WriteAllText(FilePath + ".tmp", "an older half");
        Assert.Equal(2, new SettingsStore(FilePath).GetInt("a"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_store_path_taken_by_a_folder_is_refused_in_one_line()
    {
        Directory.CreateDirectory(FilePath);
        // A folder is not treated as damage to be moved aside: the constructor throws, and the
        // message is compared whole.
        var error = Assert.Throws<IOException>(() => new SettingsStore(FilePath));
        Assert.Equal($"the store {FilePath} is a folder, not a file; move it out of the way to play", error.Message);
    }

    [Fact]
    public void A_write_that_keeps_failing_is_said_once_and_the_values_stay_in_memory()
    {
        using var log = new DebugLog(Path.Combine(_dir, "log.txt"), console: false);
        var store = new SettingsStore(FilePath, log);
        store.BeforeRename = () => throw new IOException("No space left on device");
        // Each of the five writes fails and none throws, yet only one "cannot write" line may
        // appear in the log, while memory follows to the last value.
        for (int i = 1; i <= 5; i++) store.SetInt("coins", i);

        Assert.Equal(5, store.GetInt("coins"));
        Assert.False(store.IsSaved);
        Assert.Single(log.Recent, l => l.Contains("cannot write", StringComparison.Ordinal));

        // With the hook gone the next change writes normally, so a run of failures does not leave
        // the store stuck as unsaved.
        store.BeforeRename = null;
        store.SetInt("coins", 6);
        Assert.True(store.IsSaved);
        Assert.Equal(6, new SettingsStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_read_only_store_keeps_values_in_memory_and_writes_nothing()
    {
        File.WriteAllText(FilePath, "{\"coins\": 5}");
        using var log = new DebugLog(Path.Combine(_dir, "log.txt"), console: false);
        var store = new SettingsStore(FilePath, log, readOnly: true);
        store.SetInt("coins", 9);
        Assert.Equal(9, store.GetInt("coins"));
        // The value 9 lives only in memory, so the store reports itself unsaved; the empty log
        // shows that this is not reported as a failed write.
        Assert.False(store.IsSaved);
        Assert.Equal("{\"coins\": 5}", File.ReadAllText(FilePath));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Every_damaged_file_is_kept_under_a_name_of_its_own()
    {
        // None of the three parses. The stores are opened moments apart, so a copy that reused an
        // earlier name would leave fewer than three files.
        var contents = new[] { "{\"saved\": \"level 15, 90000 coins\", ", "{\"second\": ", "not json at all" };
        foreach (var content in contents)
        {
            File.WriteAllText(FilePath, content);
            Assert.Empty(new SettingsStore(FilePath).Keys);
        }

        // Both sides are sorted, because GetFiles promises no order.
        var kept = Directory.GetFiles(_dir, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(contents.Order().ToArray(), kept);
    }

    /// <summary>
    /// The rows hold bytes and not strings because a C# string cannot carry broken UTF-8: 0xC3
    /// opens a two-byte sequence and 0x28 cannot continue it. The surrogate rows are plain ASCII on
    /// disk, with the fault inside a JSON escape.
    /// </summary>
    public static TheoryData<string, byte[], string[], string> DamagedText => new()
    {
        // what, file bytes, keys kept, what the log line says
        { "a lone surrogate in a value", "{\"firstStart\": 1, \"saved\": \"\\ud800\"}"u8.ToArray(), ["firstStart"], "\"saved\" holds text that is not valid UTF-8 or UTF-16" },
        { "a lone surrogate in a key", "{\"firstStart\": 1, \"\\udc00x\": 2}"u8.ToArray(), ["firstStart"], "1 key is not valid text" },
        { "a byte that is not UTF-8", [.. "{\"firstStart\": 1, \"saved\": \"a"u8, 0xC3, 0x28, .. "\"}"u8], ["firstStart"], "\"saved\" holds text that is not valid UTF-8 or UTF-16" },
        { "a key written twice", "{\"saved\": \"level 7\", \"firstStart\": 1, \"saved\": \"level 2\"}"u8.ToArray(), ["saved", "firstStart"], "\"saved\" is written more than once; the first value was kept" },
    };

    [Theory]
    [MemberData(nameof(DamagedText))]
    public void Unreadable_text_costs_only_its_own_key_and_the_file_is_kept_aside(string what, byte[] bytes, string[] kept, string said)
    {
        File.WriteAllBytes(FilePath, bytes);
        using var log = new DebugLog(Path.Combine(_dir, "log.txt"), console: false);

        var store = new SettingsStore(FilePath, log);

        Assert.True(kept.SequenceEqual(store.Keys), what);
        if (what.Contains("twice")) Assert.Equal("level 7", store.GetString("saved"));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        // Compared as bytes, since decoding would turn a broken sequence into a replacement
        // character and could hide a change.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var line = Assert.Single(log.Recent);
        Assert.Contains(said, line);
        Assert.Contains(Path.GetFileName(aside), line);
        // Each row keeps "firstStart", so this overwrites a key already there and the list of keys
        // must stay the same after the reload.
        store.SetInt("firstStart", 0); // and what is written back reads again
        Assert.True(kept.SequenceEqual(new SettingsStore(FilePath).Keys), what);
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"coins\": 5}"u8]);
        var store = new SettingsStore(FilePath);
        Assert.Equal(5, store.GetInt("coins"));
        // The three leading bytes are not taken for damage, so no copy is set aside.
        Assert.Empty(Directory.GetFiles(_dir, "settings.json.damaged-*"));
    }

    [SkippableFact]
    public void A_pipe_in_place_of_the_file_is_moved_aside_instead_of_waited_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "makes a named pipe with mkfifo");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)) mkfifo.WaitForExit();
        Skip.IfNot(File.Exists(FilePath), "mkfifo made no pipe here");

        // Opening a pipe to read normally blocks until something opens it to write, so a store
        // that simply opened the path would hang here.
        var store = new SettingsStore(FilePath);

        Assert.Empty(store.Keys);
        // Moved and not copied: the path has to be free, so that the write below can put an
        // ordinary file there.
        Assert.False(File.Exists(FilePath));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        store.SetInt("coins", 1);
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("coins"));
    }

    [Fact]
    public void A_value_read_as_the_other_type_is_said_once_and_the_file_as_read_is_kept()
    {
        // Both values are types the store can hold, so loading finds nothing wrong. The mismatch
        // shows only when a key is read as the other type.
        const string content = "{\"saved\": 12, \"firstStart\": \"yes\"}";
        File.WriteAllText(FilePath, content);
        using var log = new DebugLog(Path.Combine(_dir, "log.txt"), console: false);
        var store = new SettingsStore(FilePath, log);
        Assert.Empty(log.Recent);

        Assert.Equal("", store.GetString("saved"));
        Assert.Equal(0, store.GetInt("firstStart"));
        Assert.Equal(0, store.GetInt("firstStart"));
        store.SetString("saved", "{}"); // the game writes its own record over it
        Assert.Equal("{}", store.GetString("saved"));

        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // Collection wants exactly two lines in this order, so the second read of "firstStart"
        // must add none.
        Assert.Collection(log.Recent,
            l => Assert.Contains("\"saved\" holds a number where text is read", l),
            l => Assert.Contains($"\"firstStart\" holds text where a number is read, and is read as missing; a copy is kept as {Path.GetFileName(aside)}", l));
        Assert.Equal(Path.GetFileName(aside), store.KeepCopy());
    }
}
