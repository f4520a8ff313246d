using Engine.Rendering;

namespace Engine.Raylib.Tests;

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
