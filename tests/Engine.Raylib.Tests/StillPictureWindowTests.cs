using Engine.Rendering;

namespace Engine.Raylib.Tests;

[Collection("window")]
public sealed class StillPictureWindowTests(StillShots shots) : IClassFixture<StillShots>
{
    private static long Count(string output, string name) => ProbeOutput.Count(output, name);

    [SkippableFact]
    public void A_world_that_stands_still_is_kept_on_screen_and_shown_from_its_picture_exactly_as_drawn_anew()
    {
        var (kept, keptOutput) = shots.Of("layout");
        var (redrawn, redrawnOutput) = shots.Of("layout-redrawn");
        // Nothing moves: most frames are not presented at all, the rest (and the screenshot) come from the picture.
        Assert.InRange(Count(keptOutput, "kept"), 60, 89);
        Assert.True(Count(keptOutput, "still") > 0, keptOutput);
        Assert.Equal(0, Count(redrawnOutput, "kept"));
        Assert.Equal(0, Count(redrawnOutput, "still"));
        Assert.Equal((redrawn.Width, redrawn.Height), (kept.Width, kept.Height));
        // Software GL rounds a shaded colour into a texture and into the window by a step apart at most.
        int differ = 0;
        for (int y = 0; y < kept.Height; y++)
        for (int x = 0; x < kept.Width; x++)
        {
            Color a = kept[x, y], b = redrawn[x, y];
            if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2) differ++;
        }
        Assert.True(differ == 0, $"{differ} pixels differ between the kept picture and the world drawn anew");
        Assert.True(kept.DistinctColors() > 4, "the picture is (nearly) blank");
    }

    [SkippableFact]
    public void A_moving_world_is_drawn_anew_every_frame()
    {
        var (_, output) = shots.Of("stress");
        Assert.Equal(0, Count(output, "kept"));
        Assert.Equal(0, Count(output, "still"));
    }
}
