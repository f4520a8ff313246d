/*
 * Checks how DebugLog treats its file: long lines are shortened, a failing disk ends the file but
 * not the logging, and a folder marked as not writable is left untouched. Each test works in its
 * own temporary folder, except the full-disk one, which hands the log a ready-made writer.
 */
using Engine.App;

namespace Engine.Tests.Core;

public sealed class DebugLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-log-tests-" + Guid.NewGuid().ToString("N"));

    public DebugLogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_long_line_is_cut_short_and_says_how_much_was_left_out()
    {
        var path = Path.Combine(_dir, "log.txt");
        // The inner block closes the log, so both lines are on disk before they are read.
        using (var log = new DebugLog(path, console: false))
        {
            log.Info(new string('x', DebugLog.MaxLineLength + 500));
            log.Info("short");
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(new string('x', DebugLog.MaxLineLength) + "... (500 more characters)", lines[0]);
        Assert.Equal("short", lines[1]);
    }

    [SkippableFact]
    public void A_full_disk_costs_the_log_file_but_never_the_game()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here to fill a disk with");
        // On Linux each write to this device fails as if the disk were full. AutoFlush brings that
        // failure up inside the logging call and not later, when the writer is closed.
        var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
        using var log = new DebugLog(full, "/dev/full", console: false);

        log.Info("first");
        log.Error("second");

        Assert.False(log.HasFile);
        // Lines stay in memory after the file is given up, including the one whose write failed.
        Assert.Equal(new[] { "first", "error: second" }, log.Recent);
    }

    [Fact]
    public void A_log_in_a_folder_known_to_be_read_only_tries_no_file()
    {
        var path = Path.Combine(_dir, "log.txt");
        File.WriteAllText(path, "the last run's log");
        // Even moving the old log to log.prev.txt would be a write, so that must not happen
        // either.
        using var log = new DebugLog(path, console: false, writable: false);
        log.Info("hello");
        Assert.False(log.HasFile);
        Assert.Equal("the last run's log", File.ReadAllText(path));
        Assert.False(File.Exists(Path.Combine(_dir, "log.prev.txt")));
    }
}
