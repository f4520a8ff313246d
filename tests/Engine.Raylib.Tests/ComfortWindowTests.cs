using System.Text.Json;
using Engine.Rendering;
using Ostrel.Pause;
using Ostrel.Settings;
using Ostrel.UI;

namespace Engine.Raylib.Tests;

public sealed class ComfortWindowTests(ComfortShots shots) : IClassFixture<ComfortShots>
{
    private static readonly Color FocusRing = new(255, 230, 60);

    private static Func<Color, bool> Near(Color c, int tolerance = 14) =>
        p => Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    private static string Field(string output, string name) => ProbeOutput.Field(output, name);

    [SkippableFact]
    public void The_pause_overlay_dims_the_game_shows_its_three_buttons_focuses_resume_and_game_time_stands_still()
    {
        var (shot, output) = shots.Of("comfort-pause");
        Assert.Equal("PLAY", Field(output, "state"));
        Assert.Equal("True", Field(output, "paused"));
        Assert.Equal(Field(output, "pausedat"), Field(output, "gametime"));
        Assert.Equal("Resume", Field(output, "focused"));
        // Over a world that stands still, frames that would look the same are not drawn again.
        Assert.True(ProbeOutput.Count(output, "kept") > 0, "the pause screen was drawn anew every frame");
        // The card in the middle of the 540 x 960 window, the three buttons top to bottom.
        Assert.True(shot.Find(Near(PopupParts.Card, 6), 100, 280, 440, 700).Count > 20000, "no card");
        var resume = shot.Find(Near(PopupParts.Go, 20), 100, 280, 440, 700);
        var settings = shot.Find(Near(PauseView.SettingsColor, 20), 100, 280, 440, 700);
        var quit = shot.Find(Near(PauseView.QuitColor, 20), 100, 280, 440, 700);
        Assert.True(resume.Count > 5000 && settings.Count > 5000 && quit.Count > 5000, $"buttons: {resume.Count} {settings.Count} {quit.Count}");
        Assert.True(resume.Y < settings.Y && settings.Y < quit.Y, "the buttons are not Resume, Settings, Quit from the top");
        // The focus ring is drawn round Resume only.
        var ring = shot.Find(Near(FocusRing, 30), 100, 280, 440, 700);
        Assert.True(ring.Count > 300, "no focus ring");
        Assert.InRange(ring.Y, resume.Y - 15, resume.Y + 15);
        // The game beside the card is dimmed: no pixel of the bright sea or sand is left at the edges.
        Assert.Equal(0, shot.Find(c => c.R + c.G + c.B > 450, 0, 0, 60, 960).Count);
    }

    [SkippableFact]
    public void The_settings_panel_opens_from_the_gear_and_the_keyboard_turns_the_music_off()
    {
        var (shot, output) = shots.Of("comfort-settings");
        Assert.Equal("START", Field(output, "state"));
        Assert.Equal("True", Field(output, "settings"));
        Assert.Equal("False", Field(output, "music"));
        Assert.Equal("Switch", Field(output, "focused"));
        // Switches down the right of the card: Sound on, Music off (with the focus), the three volumes' buttons,
        // shake on, fullscreen off.
        var on = shot.Find(Near(SettingsView.On, 16), 350, 190, 490, 280);
        var off = shot.Find(Near(SettingsView.Off, 12), 350, 270, 490, 350);
        Assert.True(on.Count > 4000 && off.Count > 4000, $"switches: on {on.Count}, off {off.Count}");
        Assert.True(shot.Find(Near(SettingsView.On, 16), 350, 570, 490, 650).Count > 4000, "no shake switch below the volumes");
        var ring = shot.Find(Near(FocusRing, 30), 330, 190, 510, 720);
        Assert.True(ring.Count > 200, "no focus ring on the music switch");
        Assert.InRange(ring.Y, 280, 340);
        Assert.True(shot.Find(Near(PopupParts.Go, 16), 140, 750, 400, 850).Count > 5000, "no Done button");
    }

    /// <summary>Runs the game for 30 frames over a data folder whose store holds <paramref name="placement"/>; the screenshot, the folder and the run.</summary>
    private (Screenshot Shot, string Dir, ChildResult Run) Launch(string name, string placement)
    {
        var reason = ChildProcess.NoWindowReason();
        Skip.If(reason != null, reason);
        var dir = Path.Combine(shots.Dir, name);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), placement);
        var png = Path.Combine(dir, name + ".png");
        var run = ChildProcess.RunWithWindow(ChildProcess.BesideTests("RescueRun.dll"), new[] { "--max-frames", "30", "--screenshot", png, "--data-dir", dir, "--seed", "3" });
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        return (Screenshot.Load(png), dir, run);
    }

    [SkippableFact]
    public void A_landscape_window_is_remembered_widens_the_world_and_keeps_the_interface_in_its_column()
    {
        var (shot, dir, run) = Launch("landscape", "{\"windowX\":40,\"windowY\":60,\"windowWidth\":960,\"windowHeight\":540}");
        Assert.Equal((960, 540), (shot.Width, shot.Height));
        // The 3D view reaches both edges (no bars): the sea shows at the far left and right.
        static bool Sea(Color c) => c.B > 150 && c.B > c.R + 60;
        Assert.True(shot.Find(Sea, 0, 0, 40, 540).Count > 5000, "no world at the left edge");
        Assert.True(shot.Find(Sea, 920, 0, 960, 540).Count > 5000, "no world at the right edge");
        // The interface keeps its portrait column in the middle (304 px of the 960): the gear sits at its top-left.
        float left = (960 - 540 * Ostrel.Settings.WindowFit.Column) / 2f;
        var gear = shot.Find(Near(SettingsButtonView.Face, 24), 0, 0, 960, 120);
        Assert.True(gear.Count > 300, "no gear");
        Assert.InRange(gear.X, left, left + 45);
        // The size and place are kept as they were for the next launch.
        var saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json"))).RootElement;
        Assert.Equal(960, saved.GetProperty("windowWidth").GetInt32());
        Assert.Equal(540, saved.GetProperty("windowHeight").GetInt32());
        // Without a sound device the game says so once, in its log, and the sound libraries say nothing.
        var log = File.ReadAllLines(Path.Combine(dir, "log.txt"));
        Assert.Single(log, l => l.Contains("audio:", StringComparison.Ordinal));
        Assert.DoesNotContain("ALSA", run.Error, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_window_left_too_small_opens_at_the_least_size_with_the_whole_interface_in_it()
    {
        var (shot, _, _) = Launch("tiny", "{\"windowX\":40,\"windowY\":60,\"windowWidth\":200,\"windowHeight\":150}");
        Assert.Equal((360, 480), (shot.Width, shot.Height));
        // Top to bottom, all of the start panel is there: the gear, the coins, and both shop buttons.
        Assert.True(shot.Find(Near(SettingsButtonView.Face, 24), 0, 0, 120, 80).Count > 100, "no gear top-left");
        Assert.True(shot.Find(Near(new Color(255, 204, 40), 40), 200, 0, 360, 60).Count > 60, "no coin top-right");
        Assert.True(shot.Find(Near(new Color(70, 130, 230), 16), 0, 380, 180, 480).Count > 600, "no weapons button bottom-left");
        Assert.True(shot.Find(Near(new Color(200, 90, 200), 16), 180, 380, 360, 480).Count > 600, "no skins button bottom-right");
    }
}
