using System.Numerics;
using Engine.Storage;

namespace Engine.Raylib.Tests;

public class WindowPlacementTests
{
    public static TheoryData<WindowPlacement, WindowPlacement> Cases => new()
    {
        // Kept as it was when it fits.
        { new(100, 50, 540, 960), new(100, 50, 540, 960) },
        // Too small: grown to the least the interface needs, where it was.
        { new(100, 50, 200, 100), new(100, 50, 360, 480) },
        // Bigger than the screen: cut to the screen.
        { new(0, 0, 4000, 3000), new(0, 0, 1280, 1024) },
        // Left on a screen that is gone (off to the right, or above): centred.
        { new(3000, 40, 540, 960), new(370, 32, 540, 960) },
        { new(100, -500, 540, 960), new(370, 32, 540, 960) },
        // Mostly off the left edge but with a grip of its title bar still showing: left there.
        { new(-480, 40, 540, 960), new(-480, 40, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_is_fitted_to_the_screen_it_opens_on(WindowPlacement saved, WindowPlacement expected) =>
        Assert.Equal(expected, saved.FitTo(new Vector2(1280, 1024)));

    [Fact]
    public void The_placement_survives_a_new_store_over_the_same_file()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rr-place-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(dir, "settings.json");
            Assert.Null(WindowPlacement.Load(new SettingsStore(file)));
            new WindowPlacement(12, 34, 800, 600).Save(new SettingsStore(file));
            Assert.Equal(new WindowPlacement(12, 34, 800, 600), WindowPlacement.Load(new SettingsStore(file)));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
