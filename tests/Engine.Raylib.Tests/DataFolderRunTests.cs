/*
 * Runs the built game on data folders in awkward states and checks its exit code, its messages and
 * what it leaves on disk. Two tests go through Run, which calls the command line inside this
 * process; the others start a child process, because they need a window, a signal, another user or
 * an environment of their own. The tests work below _dir, a path that is only a name until a test
 * makes it. xUnit builds a new instance for each test case, so cases share no folder, and Dispose
 * removes it afterwards.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Engine.Storage;
using Ostrel.App;
using RescueRun;

namespace Engine.Raylib.Tests;

/// <summary>The built game run as a user would: on a folder another game holds, stopped by a signal, on a folder it may not write.</summary>
[Collection("window")] // the whole game runs in this process, which holds one at a time
public sealed class DataFolderRunTests : IDisposable
{
    /// <summary>
    /// Field order and spacing matter: the signal test compares the stored text as a whole after
    /// changing only levelCounter from 6 to 7, and waits for the level field to show up in the
    /// game's output.
    /// </summary>
    private const string Seeded = "{\"level\":4,\"levelCounter\":6,\"coins\":120,\"skin\":2,\"weapon\":1}";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-folder-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that returned early may never have made the folder; the
        // DirectoryNotFoundException this gives is an IOException, so it is swallowed too.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Game => ChildProcess.BesideTests("RescueRun.dll");

    /// <summary>
    /// Gives the exit code and the lines of the error writer; standard output is discarded.
    /// Dropping empty entries removes the piece after the last newline, so Assert.Single on the
    /// result counts messages.
    /// </summary>
    private (int Code, string[] Err) Run(params string[] args)
    {
        var error = new StringWriter();
        int code = CommandLine.Run(args, new StringWriter(), error, GameBuild.Create);
        return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    private void SeedStore(string data)
    {
        Directory.CreateDirectory(data);
        // The record is JSON text inside a JSON string: its quotes are escaped in the file, and
        // reading it back takes GetString on the "saved" property.
        File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["saved"] = Seeded }));
    }

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_and_exits_1()
    {
        // Held until the method ends, so the folder is still taken while the second game starts,
        // and it is released before Dispose deletes the folder.
        using var held = DataFolder.Open(_dir);
        var (code, err) = Run("--headless", "--max-frames", "3", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Equal($"rescue-run: another game is running on the data folder {_dir} (its lock file is held): close it first, or give this one another --data-dir", Assert.Single(err));
        Assert.False(File.Exists(Path.Combine(_dir, "log.txt")), "the refused game wrote a log");
    }

    [SkippableFact]
    public void A_second_game_with_a_window_on_a_held_folder_says_so_in_one_line_and_exits_1()
    {
        // The window run starts the game on a worker while its window opens; what stops that start is said as before.
        using var held = DataFolder.Open(_dir);
        var run = ChildProcess.RunWithWindow(Game, ["--max-frames", "3", "--data-dir", _dir]);
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"rescue-run: another game is running on the data folder {_dir} (its lock file is held): close it first, or give this one another --data-dir",
            Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.False(File.Exists(Path.Combine(_dir, "log.txt")), "the refused game wrote a log");
    }

    [Fact]
    public void A_store_that_is_a_folder_is_reported_in_one_line_and_exits_1()
    {
        // CreateDirectory makes the parents as well, so this one call creates both _dir and a
        // folder sitting where the store file belongs.
        Directory.CreateDirectory(Path.Combine(_dir, "settings.json"));
        var (code, err) = Run("--headless", "--max-frames", "3", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Equal($"rescue-run: the store {Path.Combine(_dir, "settings.json")} is a folder, not a file; move it out of the way to play", Assert.Single(err));
    }

    [Theory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGHUP", 1)]
    public void A_signal_ends_the_run_through_the_quit_path_and_the_save_survives(string name, int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(_dir, "data");
        SeedStore(data);
        var psi = new ProcessStartInfo(ChildProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No --max-frames here: the run is given no frame limit, so the end seen below is the
        // signal's doing.
        foreach (var a in new[] { Game, "--headless", "--data-dir", data, "--seed", "3" }) psi.ArgumentList.Add(a);
        ChildProcess.NoTerritory(psi);
        using var p = Process.Start(psi)!;
        // Whatever happens, the child does not outlive the test.
        using var watchdog = new Timer(_ => { try { p.Kill(); } catch (InvalidOperationException) { } }, null, TimeSpan.FromSeconds(90), Timeout.InfiniteTimeSpan);
        var error = new StringBuilder();
        // Standard error is read in the background, so a full pipe cannot block the child while
        // the test reads standard output. The handler runs on another thread, hence the lock.
        p.ErrorDataReceived += (_, e) => { lock (error) error.AppendLine(e.Data); };
        p.BeginErrorReadLine();
        // The game echoes its log: once the saved record is read, the run is under way.
        var output = new StringBuilder();
        string? line;
        // The assignment inside the call keeps the null that marks the end of the output; it ends
        // the loop and tells the next assertion that the game stopped too early.
        do output.AppendLine(line = p.StandardOutput.ReadLine());
        while (line != null && !line.Contains("\"level\":4", StringComparison.Ordinal));
        Assert.True(line != null, $"the game ended on its own before the {name}: {error}");

        // The kill tool can send a chosen signal, such as -15; Process.Kill would send SIGKILL,
        // which no program can handle.
        Assert.Equal(0, ChildProcess.Run("kill", ["-" + signal.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).ExitCode);
        // Read to the end before waiting: a child blocked on a full output pipe would never exit.
        output.Append(p.StandardOutput.ReadToEnd());
        p.WaitForExit();

        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode} after {name}: {error}");
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.StartsWith("engine: quit after", StringComparison.Ordinal));
        // The quit event ran: the reports queued since start reached their file at quit.
        Assert.Contains(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")), l => l.Contains("\"technical\"", StringComparison.Ordinal));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        // The quit saved the record: the same progress, with this launch's level start counted.
        Assert.Equal(Seeded.Replace("\"levelCounter\":6", "\"levelCounter\":7", StringComparison.Ordinal), store.RootElement.GetProperty("saved").GetString());
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        Assert.Contains("engine: quit after", output.ToString(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_read_only_folder_is_said_once_and_nothing_claims_a_write()
    {
        if (!OperatingSystem.IsLinux()) throw new SkipException("runs the game as a user without write access, which needs Linux");
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // Level -1 is valid JSON but refused as a record, so the game meets a damaged save in a
        // folder where it cannot write a copy.
        File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, string> { ["saved"] = "{\"level\":-1}" }));
        var before = Directory.GetFiles(data).Select(f => (f, File.ReadAllText(f))).ToArray();
        var args = new List<string> { Game, "--headless", "--max-frames", "120", "--data-dir", data };
        ChildResult run;
        if (Environment.UserName == "root")
        {
            // Root writes anywhere: play as nobody, to whom the folder is read-only.
            var setpriv = new[] { "/usr/bin/setpriv", "/bin/setpriv" }.FirstOrDefault(File.Exists);
            Skip.If(setpriv == null, "running as root and no setpriv here to run the game as a user without write access");
            // The user's home is a folder of this test's own that anyone may write, removed with the rest.
            var home = Path.Combine(_dir, "home");
            Directory.CreateDirectory(home);
            File.SetUnixFileMode(home, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupWrite
                | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);
            // setpriv changes user and group, drops the extra groups and then runs dotnet with the
            // same arguments. HOME is replaced because the one inherited belongs to root.
            run = ChildProcess.Run(setpriv!, new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", ChildProcess.Dotnet }.Concat(args),
                env: new Dictionary<string, string?> { ["HOME"] = home, ["DOTNET_CLI_HOME"] = home });
            // The missing first letter lets the text match with either a capital or a small p. A
            // failure for any other reason goes on to the exit code assertion.
            Skip.If(run.ExitCode != 0 && run.Error.Contains("ermission denied", StringComparison.Ordinal), "the user nobody cannot run the built game here: " + run.Error.Trim());
        }
        else
        {
            // Read and execute on a folder let its files be listed and opened, while creating,
            // renaming or deleting entries fails.
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try { run = ChildProcess.Run(ChildProcess.Dotnet, args); }
            finally { File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); }
        }

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"warning: the data folder {data} cannot be written: progress will not be saved", Assert.Single(lines, l => l.StartsWith("warning", StringComparison.Ordinal)));
        Assert.Contains("error: saved player record is damaged (level -1 is negative); started a new one, and the damaged one stays in the store file as it was", lines);
        Assert.DoesNotContain(lines, l => l.Contains("kept it under", StringComparison.Ordinal) || l == "saved");
        Assert.Equal("", run.Error.Trim());
        // Compares paths and contents, so a changed store, a new file or a removed one fails the
        // test.
        Assert.Equal(before, Directory.GetFiles(data).Select(f => (f, File.ReadAllText(f))).ToArray());
    }

    [Fact]
    public void A_missing_home_folder_is_reported_instead_of_playing_in_the_current_folder()
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        var missing = Path.Combine(_dir, "no-such-home");
        // The working directory is the empty _dir, so a game that fell back to the current folder
        // would leave entries there for the last assertion to find.
        var p = ChildProcess.Run(ChildProcess.Dotnet, [Game, "--headless", "--max-frames", "3"],
            env: new Dictionary<string, string?> { ["HOME"] = missing, ["XDG_DATA_HOME"] = null }, workingDirectory: _dir);
        var err = p.Error;

        Assert.Equal(1, p.ExitCode);
        Assert.Equal($"rescue-run: the home folder {missing} (HOME) does not exist, so the default data folder cannot be made; give one with --data-dir DIR", err.Trim());
        Assert.False(Directory.Exists(missing), "the missing home was made");
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
