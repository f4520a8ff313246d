using System.Text.Json;

namespace Engine.Raylib.Tests;

/// <summary>
/// The built game's window under a real window manager (openbox on a private Xvfb screen), driven as a desktop
/// drives it: the window is found by its title, minimised, and then ended by a signal (what a logout sends) or by the
/// manager's close. A minimised game must still hear both and quit through the quit path.
/// </summary>
public sealed class DesktopSessionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [SkippableTheory]
    [InlineData("signal", "kill -TERM $game")]
    [InlineData("close", "wmctrl -i -c $w")]
    public void A_minimised_game_quits_cleanly_on_a_signal_and_on_the_window_managers_close(string how, string end)
    {
        var data = Path.Combine(_dir, how);
        Directory.CreateDirectory(_dir);
        var script = string.Join('\n',
            "set -u",
            $"{Quote(ChildProcess.Dotnet)} {Quote(ChildProcess.BesideTests("RescueRun.dll"))} --data-dir {Quote(data)} --seed 3 > {Quote(data + ".out")} 2>&1 &",
            // $game is the game itself, so the signal reaches it and nothing else (the test's time limit ends the
            // whole tree at worst).
            "game=$!",
            // The title is the product's name; the window shows once the start is through.
            "w=$(timeout 30 xdotool search --sync --onlyvisible --name '^Rescue Run$' | head -1)",
            "[ -n \"$w\" ] || { echo 'no window'; exit 3; }",
            "sleep 1",
            "xdotool windowminimize --sync $w",
            "sleep 1",
            "xprop -id $w _NET_WM_STATE",
            "xprop -id $w _NET_WM_ICON | head -2",
            end,
            // A game that does not hear it is still there after 15 s.
            "for i in $(seq 150); do kill -0 $game 2>/dev/null || break; sleep 0.1; done",
            "if kill -0 $game 2>/dev/null; then echo 'still running'; kill -KILL $game; fi",
            "wait $game; echo \"exit=$?\"");
        var run = Desktop(script);
        var output = run.Output;
        Assert.Contains("_NET_WM_STATE_HIDDEN", output, StringComparison.Ordinal);
        // The window carries the game's own icon (64 x 64).
        Assert.True(output.Contains("Icon (64 x 64)", StringComparison.Ordinal) || output.Contains("_NET_WM_ICON(CARDINAL) = 64, 64", StringComparison.Ordinal), output);
        Assert.True(output.Contains("exit=0", StringComparison.Ordinal), $"the minimised game did not quit cleanly after the {how}: {output} {run.Error} {Read(data + ".out")}");
        var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
        Assert.StartsWith("Rescue Run ", log[0], StringComparison.Ordinal);
        Assert.Contains(log, l => l.StartsWith("engine: quit after", StringComparison.Ordinal));
        // Minimising paused the game, which saved; quitting saved again.
        Assert.True(log.Count(l => l == "saved") >= 2, string.Join('\n', log));
        using var store = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.True(store.RootElement.TryGetProperty("saved", out _));
    }

    /// <summary>Runs a bash script on a private screen under openbox; skips where either cannot be had.</summary>
    private static ChildResult Desktop(string script)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the desktop session is an X11 one, which needs Linux");
        var reason = ChildProcess.NoWindowReason();
        Skip.If(reason != null, reason);
        foreach (var tool in new[] { "xdotool", "wmctrl", "xprop" })
            Skip.If(PrivateScreen.OnPath(tool) == null, $"{tool} is not installed (.ci/run installs it)");
        using var screen = PrivateScreen.TryStart(out var failure);
        Skip.If(screen == null, "Xvfb does not start here: " + failure);
        Skip.IfNot(screen!.TryStartWindowManager(out var wmFailure), wmFailure);
        return ChildProcess.Run("bash", ["-c", script], TimeSpan.FromSeconds(120),
            new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["WAYLAND_DISPLAY"] = null });
    }

    private static string Quote(string s) => "'" + s.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    private static string Read(string path) => File.Exists(path) ? File.ReadAllText(path) : "";
}
