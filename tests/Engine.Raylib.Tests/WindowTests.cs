using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Tests;

[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;

/// <summary>The probe's layout scene: ground, two boxes, a badge and a label.</summary>
public sealed class LayoutShot() : ProbeShot("layout", 5);

[Collection("window")]
public sealed class WindowTests(LayoutShot layout) : IClassFixture<LayoutShot>
{
    private static bool Reddish(Color c) => c.R > 80 && c.R > 2 * c.G && c.R > 2 * c.B;

    private static bool Bluish(Color c) => c.B > 80 && c.B > 2 * c.R && c.B > 2 * c.G;

    private static bool Greenish(Color c) => c.G > c.R + 40 && c.G > c.B + 40;

    private static void Near(Color expected, Color actual, int tolerance, string what) =>
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about {expected}, got {actual}");

    [SkippableFact]
    public void Window_is_the_default_size_and_the_sky_is_the_camera_background()
    {
        var shot = layout.Shot;
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.Equal(Probe.Sky, shot[270, 4] with { A = 255 });
    }

    [SkippableFact]
    public void Ground_is_lit_by_the_sun_where_the_ground_is()
    {
        var shot = layout.Shot;
        // Upward face, sun 60 degrees high: ambient + (1 - ambient) * sin 60 of the full colour.
        float light = Probe.Ambient + (1 - Probe.Ambient) * MathF.Sin(Probe.SunPitch * MathF.PI / 180f);
        var expected = new Color((byte)MathF.Round(Probe.Ground.R * light), (byte)MathF.Round(Probe.Ground.G * light), (byte)MathF.Round(Probe.Ground.B * light));
        Near(expected, shot[270, 300], 3, "ground in the middle");
        Near(expected, shot[60, 780], 3, "ground near the camera, left");
        Near(expected, shot[480, 780], 3, "ground near the camera, right");
    }

    [SkippableFact]
    public void Object_at_plus_x_is_right_of_centre_and_its_mirror_image_left()
    {
        var shot = layout.Shot;
        var red = shot.Find(Reddish);
        var blue = shot.Find(Bluish);
        Assert.True(red.Count > 500 && blue.Count > 500, $"boxes not found: red {red.Count} px, blue {blue.Count} px");
        Assert.True(red.X > 270 + 60, $"the box at +X is at x = {red.X}");
        Assert.True(blue.X < 270 - 60, $"the box at -X is at x = {blue.X}");
        // The two are mirror images across the screen's middle, at the same height.
        Assert.InRange(red.X - 270 - (270 - blue.X), -4f, 4f);
        Assert.InRange(red.Y - blue.Y, -3f, 3f);
        Assert.InRange(red.Count - blue.Count, -red.Count / 10, red.Count / 10);
    }

    [SkippableFact]
    public void Boxes_cast_shadows_away_from_the_sun()
    {
        var shot = layout.Shot;
        var red = shot.Find(Reddish);
        var groundG = shot[270, 300].G;
        bool Shadowed(Color c) => Greenish(c) && c.G < groundG - 20;
        // The sun shines along +Z, away from the camera: shadows fall behind the boxes, higher on screen.
        var behind = shot.Find(Shadowed, (int)red.X - 80, (int)red.Y - 120, (int)red.X + 80, (int)red.Y + 10);
        var before = shot.Find(Shadowed, (int)red.X - 60, (int)red.Y + 30, (int)red.X + 60, (int)red.Y + 120);
        Assert.True(behind.Count > 30, $"no shadow behind the box ({behind.Count} px)");
        Assert.Equal(0, before.Count);
        // Both boxes cast one, alike: nothing else on the ground is darkened.
        var left = shot.Find(Shadowed, 0, 0, 270, 960);
        var right = shot.Find(Shadowed, 270, 0, 540, 960);
        Assert.Equal(behind.Count, right.Count);
        Assert.InRange(left.Count - right.Count, -right.Count / 5, right.Count / 5);
    }

    [SkippableFact]
    public void Interface_draws_over_the_world_where_its_layout_says()
    {
        var shot = layout.Shot;
        // 200 x 200 reference units in the top-left corner, at half scale: 100 x 100 pixels.
        Assert.Equal(Probe.Badge, shot[0, 0]);
        Assert.Equal(Probe.Badge, shot[99, 99]);
        Assert.NotEqual(Probe.Badge, shot[101, 50]);
        Assert.NotEqual(Probe.Badge, shot[50, 101]);
        // The label: white letters, centred, in a band 40 units above the bottom edge.
        var white = shot.Find(c => c.R > 240 && c.G > 240 && c.B > 240);
        Assert.True(white.Count > 100, $"label not drawn ({white.Count} px)");
        Assert.InRange(white.X, 255f, 285f);
        Assert.InRange(white.Y, 960 - (40 + 120) / 2f, 960 - 40 / 2f);
    }
}

public sealed class LateWorldShot() : ProbeShot(LateWorldProbe.Scene, 4);

[Collection("window")]
public sealed class FirstPictureTests(LateWorldShot shot) : IClassFixture<LateWorldShot>
{
    [SkippableFact]
    public void The_first_picture_waits_for_the_scene_asked_for_in_the_first_frame()
    {
        Assert.True(shot.Shot.DistinctColors() > 1, "the world is not drawn");
        var arrived = System.Text.RegularExpressions.Regex.Match(shot.Output, @"arrived=(\d+) picture=(\d+)");
        Assert.True(arrived.Success, shot.Output);
        // The world came in the second frame; nothing was shown before it, and it was shown at once.
        Assert.Equal(arrived.Groups[1].Value, arrived.Groups[2].Value);
        Assert.NotEqual("1", arrived.Groups[1].Value);
    }
}

[Collection("window")]
public sealed class GameWindowTests
{
    [SkippableFact]
    public void Game_executable_saves_a_screenshot_of_its_window_and_quits_cleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rr-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            var png = Path.Combine(dir, "shots", "last.png");
            var data = Path.Combine(dir, "data");
            var run = ChildProcess.RunWithWindow(
                ChildProcess.BesideTests("RescueRun.dll"),
                new[] { "--max-frames", "30", "--screenshot", png, "--data-dir", data, "--seed", "7" });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
            var shot = Screenshot.Load(png);
            Assert.Equal((540, 960), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColors() > 8, "the screenshot is (nearly) blank");
            Assert.True(File.Exists(Path.Combine(data, "log.txt")), "no log in the data folder");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "rr-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = ChildProcess.Run(
                ChildProcess.Dotnet,
                new[] { ChildProcess.BesideTests("RescueRun.dll"), "--max-frames", "5", "--data-dir", dir },
                env: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
            Assert.Equal(1, run.ExitCode);
            var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.Contains("--headless", line);
            Assert.Contains("xvfb-run", line);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
