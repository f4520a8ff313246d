using Engine.Rendering;

namespace Engine.Raylib.Tests;

public sealed class HeroWindowTests(HeroShots shots) : IClassFixture<HeroShots>
{
    // Lit colours come out darker than the authored ones, so the tests look for the hue.
    private static bool Cyan(Color p) => p.R < 120 && p.G > 170 && p.B > 170;

    private static bool Yellow(Color p) => p.R > 200 && p.G > 170 && p.B < 100;

    [SkippableTheory]
    [InlineData("hero-right", 1)]
    [InlineData("hero-left", -1)]
    public void Dragging_the_stick_sideways_runs_the_hero_that_way_on_screen_ringed_and_with_the_arrow_out(string scene, int side)
    {
        var shot = shots.Of(scene);
        // The ring at the hero's feet; the camera eases after the running hero, so the hero leads it to the side.
        var ring = shot.Find(Cyan, 0, 120, 540, 860);
        Assert.True(ring.Count > 150, $"no ring at the hero's feet ({ring.Count} pixels)");
        Assert.True(side * (ring.X - 270) > 12, $"the hero's ring is at x {ring.X}, not to the {(side > 0 ? "right" : "left")} of the middle");
        // The yellow aim arrow lies on the ground near the hero (the interface's bar is above this band).
        var arrow = shot.Find(Yellow, 60, 200, 480, 720);
        Assert.True(arrow.Count > 150, $"no aim arrow on the ground ({arrow.Count} pixels)");
    }

    [SkippableFact]
    public void When_the_boat_sails_off_confetti_flies_over_the_level()
    {
        var shot = shots.Of("hero-boat");
        // Confetti comes in six bright colours; purple and pink are found nowhere else in the level.
        var purple = shot.Find(p => p.R > 140 && p.B > 200 && p.G < 120, 0, 100, 540, 880);
        var pink = shot.Find(p => p.R > 200 && p.G < 110 && p.B > 60 && p.B < 140, 0, 100, 540, 880);
        Assert.True(purple.Count > 40, $"no purple confetti ({purple.Count} pixels)");
        Assert.True(pink.Count > 40, $"no pink confetti ({pink.Count} pixels)");
    }
}
