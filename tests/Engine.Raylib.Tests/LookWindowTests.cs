namespace Engine.Raylib.Tests;

[Collection("window")]
public sealed class LookWindowTests(LookShots shots) : IClassFixture<LookShots>
{
    [SkippableFact]
    public void A_blow_on_the_hero_washes_the_whole_view_red_under_the_interface()
    {
        var shot = shots.Of("look-hit");
        // The sand and wood turn red, and no turquoise of the sea (which this stretch of level 5 shows) is left.
        int world = 0, red = 0, sea = 0;
        for (int y = 140; y < 820; y += 4)
        {
            for (int x = 0; x < 540; x += 4)
            {
                var p = shot[x, y];
                world++;
                if (p.G < p.R * 0.75f && p.B < p.R * 0.75f) red++;
                if (p.G > p.R + 30 && p.B > p.R + 30) sea++;
            }
        }
        Assert.True(red > world / 2, $"only {red} of {world} sampled pixels are washed red");
        Assert.True(sea == 0, $"{sea} sampled pixels of the sea are still turquoise");
    }
}
