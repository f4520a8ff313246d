using Engine.Rendering;

namespace Engine.Raylib.Tests;

public sealed class ShopWindowTests(ShopShot shop) : IClassFixture<ShopShot>
{
    private static string Field(string output, string name) => ProbeOutput.Field(output, name);

    private static (int X, int Y, int W, int H) Rect(string output, string name)
    {
        var p = Field(output, name).Split(',').Select(int.Parse).ToArray();
        return (p[0], p[1], p[2], p[3]);
    }

    /// <summary>The pixels of a region that are not the slot's white background.</summary>
    private static List<Color> Drawn(Screenshot shot, (int X, int Y, int W, int H) r, int skipCornerRight = 0)
    {
        var found = new List<Color>();
        for (int y = r.Y; y < r.Y + r.H; y++)
        {
            for (int x = r.X; x < r.X + r.W; x++)
            {
                if (x >= r.X + r.W - skipCornerRight && y < r.Y + skipCornerRight) continue;
                var c = shot[x, y];
                if (c.R > 235 && c.G > 235 && c.B > 235) continue;
                found.Add(c);
            }
        }
        return found;
    }

    [SkippableFact]
    public void A_bought_skin_shows_its_model_in_colour_the_locked_ones_shaded_but_never_black_and_the_next_price_on_the_green_button()
    {
        var (shot, output) = shop.Value;
        Assert.Equal("True", Field(output, "shown"));
        Assert.Equal("skin", Field(output, "category"));
        Assert.NotEqual("simple", Field(output, "skin"));
        Assert.Equal("50", Field(output, "coins")); // the first unlock cost 250
        Assert.Equal("500", Field(output, "price"));
        Assert.Equal("False", Field(output, "reveal"));

        // The bought one: a shaded model, many tones, not a flat square of colour.
        var bought = Drawn(shot, Rect(output, "picked"));
        Assert.True(bought.Count > 1500, $"only {bought.Count} pixels of the bought skin");
        int tones = bought.Select(c => (c.R >> 4, c.G >> 4, c.B >> 4)).Distinct().Count();
        Assert.True(tones >= 12, $"the bought skin has {tones} tones");
        Assert.True(bought.Count(c => Math.Max(c.R, Math.Max(c.G, c.B)) > 110) > bought.Count / 3, "the bought skin is not in colour");

        // A locked one: its model shaded and coloured under a veil, so a player sees what they would buy; never
        // a black shape (the lock in its corner left out).
        var locked = Drawn(shot, Rect(output, "locked"), skipCornerRight: 48);
        Assert.True(locked.Count > 1500, $"only {locked.Count} pixels of the locked skin");
        Assert.True(locked.Count(c => Math.Max(c.R, Math.Max(c.G, c.B)) < 40) < locked.Count / 10, "the locked skin is a black silhouette");
        int lockedTones = locked.Select(c => (c.R >> 4, c.G >> 4, c.B >> 4)).Distinct().Count();
        Assert.True(lockedTones >= 8, $"the locked skin has {lockedTones} tones: a flat shape, not its model");

        var (x, y, w, h) = Rect(output, "unlock");
        int green = shot.Find(c => c.G > c.R + 60 && c.G > c.B + 60, x, y, x + w, y + h).Count;
        Assert.True(green > w * h / 2, $"the unlock button is not green ({green} of {w * h})");
    }
}
