namespace Engine.Raylib.Tests;

/// <summary>
/// A real mouse and keyboard, driven by xdotool on a private Xvfb screen, over the probe's mouse scene: the
/// window's mouse is finger 0, so a click presses the button and a drag holds and deflects the floating
/// stick; the submit and pause keys reach the game however quickly they are tapped.
/// </summary>
public sealed class RealMouseTests
{
    private static string? OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void Real_clicks_and_keys_long_or_instant_reach_the_game_and_a_real_drag_steers_the_stick()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "xdotool drives an X screen");
        var xdotool = OnPath("xdotool");
        Skip.If(PrivateScreen.Program() == null || xdotool == null, "needs Xvfb and xdotool (a real mouse on a private screen)");
        var dir = Path.Combine(Path.GetTempPath(), "rr-mouse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "mouse.png");
            // The probe runs 360 frames (six seconds at 60 per second); the mouse acts once its window is up.
            // The first click holds the button for a tenth of a second, as a hand does; the second presses and
            // lets go at once, as a touchpad's tap does, between two frames.
            var script = string.Join("\n",
                $"\"{ChildProcess.Dotnet}\" \"{typeof(Probe).Assembly.Location}\" probe mouse \"{png}\" 360 &",
                "probe=$!",
                "w=$(xdotool search --sync --name 'Rescue Run' | head -1)",
                "sleep 1.5",
                "xdotool mousemove --window $w 270 240 mousedown 1",
                "sleep 0.1",
                "xdotool mouseup 1",
                "sleep 0.3",
                "xdotool click 1",
                "sleep 0.3",
                "xdotool key --delay 0 --window $w space",
                "sleep 0.3",
                "xdotool key --delay 0 --window $w p",
                "sleep 0.3",
                "xdotool mousemove --window $w 270 700 mousedown 1",
                "sleep 0.3",
                "xdotool mousemove --window $w 270 600",
                "sleep 0.4",
                "xdotool mousemove --window $w 370 630",
                "sleep 0.4",
                "xdotool mouseup 1",
                "wait $probe");
            using var screen = PrivateScreen.TryStart(out var failure);
            Skip.If(screen == null, "Xvfb does not start here: " + failure);
            var run = ChildProcess.Run("bash", new[] { "-c", script }, TimeSpan.FromSeconds(60),
                new Dictionary<string, string?> { ["DISPLAY"] = screen!.Display, ["WAYLAND_DISPLAY"] = null });
            Assert.True(run.ExitCode == 0, $"probe failed ({run.ExitCode}): {run.Output} {run.Error}");
            var line = run.Output.Split('\n').Single(l => l.StartsWith("clicks=", StringComparison.Ordinal)).Trim();
            var values = line.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
            float F(string k) => float.Parse(values[k], System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(values["clicks"] == "2", $"the two clicks did not press the button twice: {line}");
            // Keys tapped as quickly: the submit key (nothing focused: a tap for the game) and the pause key.
            Assert.True(values["taps"] == "1" && values["pauses"] == "1", $"the quick keys were not seen once each: {line}");
            // 100 px up on a stick of 70 px: full deflection up (its centre is dragged along); then far to the right: mostly right.
            Assert.True(F("up") > 0.95f, $"the drag up did not deflect the stick up: {line}");
            Assert.True(F("right") > 0.8f, $"the drag right did not deflect the stick right: {line}");
            Assert.True(F("heldframes") > 20, $"the stick was not held through the drag: {line}");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
