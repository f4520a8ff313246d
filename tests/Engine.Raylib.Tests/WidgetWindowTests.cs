/*
 * Checks a picture of the probe's widgets scene by colour. The class fixture supplies one picture
 * and its printed output to all the tests, which only read them. Each test looks up a widget's
 * rectangle by name in that output, then counts matching pixels inside it or samples single
 * points. Colours are matched within tolerances and sizes within a few pixels, so blended edges do
 * not fail a test.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Raylib.Tests;

public sealed class WidgetWindowTests(WidgetShot widgets) : IClassFixture<WidgetShot>
{
    /// <summary>
    /// Each channel must be within the tolerance by itself; alpha is not compared.
    /// </summary>
    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// A missing name fails at once with the whole probe output, instead of letting an empty
    /// rectangle give a puzzling pixel count.
    /// </summary>
    private UIRect Rect(string name)
    {
        var rects = WidgetProbe.ParseRects(widgets.Output);
        Assert.True(rects.TryGetValue(name, out var r), $"the probe printed no rectangle for {name}: {widgets.Output}");
        return r;
    }

    /// <summary>
    /// Rounds outwards so that partly covered pixels are searched too: edges at 10.4 and 20.2 are
    /// passed as 10 and 21.
    /// </summary>
    private static (int Count, float X, float Y) In(Screenshot shot, UIRect r, Func<Color, bool> match) =>
        shot.Find(match, (int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Right), (int)MathF.Ceiling(r.Bottom));

    [SkippableFact]
    public void Rounded_button_fills_its_laid_out_rectangle_with_round_corners_and_a_darker_lower_edge()
    {
        var shot = widgets.Shot;
        var r = Rect("Button");
        var green = In(shot, r, c => Near(c, WidgetProbe.ButtonGreen, 12));
        // Half the area is enough, as the cut corners and the darker lower edge do not match the
        // face colour.
        Assert.True(green.Count > r.Width * r.Height * 0.5f, $"button face not drawn in {r} ({green.Count} px)");
        Assert.InRange(green.X, r.Center.X - 20, r.Center.X + 20);
        // Searches the full width above the button, stopping two pixels short of its top, for any
        // face colour drawn outside the rectangle.
        var outside = shot.Find(c => Near(c, WidgetProbe.ButtonGreen, 12), 0, 0, shot.Width, (int)r.Y - 2);
        Assert.Equal(0, outside.Count);
        // Corners are cut round: the pixel just inside each corner is the background.
        foreach (var (x, y) in new[] { (r.X + 2, r.Y + 2), (r.Right - 3, r.Y + 2), (r.X + 2, r.Bottom - 3), (r.Right - 3, r.Bottom - 3) })
            Assert.True(Near(shot[(int)x, (int)y], WidgetProbe.Background, 6), $"corner ({x}, {y}) is {shot[(int)x, (int)y]}");
        // The lower edge (20 units, 10 px here) is a darker green than the face.
        var edge = shot[(int)r.Center.X, (int)r.Bottom - 4];
        // Green must lead red by more than 40, which rules out grey or background, and be over 40
        // below the face's green, which rules out the face itself.
        Assert.True(edge.G > edge.R + 40 && edge.G < WidgetProbe.ButtonGreen.G - 40, $"lower edge is {edge}");
    }

    [SkippableFact]
    public void Label_text_is_white_with_a_dark_outline_inside_its_rectangle_in_a_truetype_font()
    {
        var shot = widgets.Shot;
        var r = Rect("Label");
        var white = In(shot, r, c => c.R > 235 && c.G > 235 && c.B > 235);
        var outline = In(shot, r, c => c.R < 70 && c.G < 70 && c.B < 80);
        Assert.True(white.Count > 400, $"no letters in {r} ({white.Count} white px)");
        Assert.True(outline.Count > 300, $"no outline round the letters ({outline.Count} dark px)");
        Assert.InRange(white.X, r.Center.X - 15, r.Center.X + 15);
        Assert.InRange(white.Y, r.Center.Y - 15, r.Center.Y + 15);
        // The path is demanded only where a font can be found on the machine; it must be absolute,
        // starting with a slash.
        if (FontLibrary.Find() != null) Assert.Contains("font=/", widgets.Output);
    }

    [SkippableFact]
    public void Fill_bar_covers_two_thirds_of_its_track_from_the_left()
    {
        var shot = widgets.Shot;
        var r = Rect("Track");
        var fill = In(shot, r, c => Near(c, WidgetProbe.Fill, 10));
        Assert.True(fill.Count > 200, $"no fill in {r}");
        int y = (int)r.Center.Y;
        // Stays -1 when nothing matches, which falls outside the range below. The scan does not
        // stop at a gap, so it ends with the rightmost match.
        int last = -1;
        for (int x = (int)r.X; x < r.Right; x++)
        {
            if (Near(shot[x, y], WidgetProbe.Fill, 10)) last = x;
        }
        // For a track at 100 that is 300 wide, the fill should end at 300, and 296 to 302 is
        // accepted.
        Assert.InRange(last, r.X + r.Width * 2 / 3 - 4, r.X + r.Width * 2 / 3 + 2);
        Assert.True(Near(shot[(int)(r.Right - 30), y], WidgetProbe.Track, 8), "the rest of the track is its own colour");
    }

    [SkippableFact]
    public void Circle_icons_wrapped_text_model_picture_and_held_stick_are_drawn_where_expected()
    {
        var shot = widgets.Shot;
        var dot = Rect("Dot");
        Assert.True(Near(shot[(int)dot.Center.X, (int)dot.Center.Y], WidgetProbe.Dot, 8), "circle centre");
        // Three pixels in from the corner of the box is still outside the circle once its radius
        // is above about 10 pixels.
        Assert.True(Near(shot[(int)dot.X + 3, (int)dot.Y + 3], WidgetProbe.Background, 8), "circle leaves its corners");

        var icons = Rect("Icons");
        // Cutting the width down to the height leaves a square at the left end, the first cell.
        var gold = In(shot, icons with { Width = icons.Height }, c => c.R > 220 && c.G > 150 && c.G < 230 && c.B < 90);
        Assert.True(gold.Count > 300, $"no coin in the first grid cell ({gold.Count} px)");

        var para = Rect("Para");
        var letters = In(shot, para, c => c.R > 220 && c.G > 210 && c.B < 170);
        var rows = shot.Find(c => c.R > 220 && c.G > 210 && c.B < 170, (int)para.X, (int)para.Y, (int)para.Right, (int)para.Y + 60);
        // The same colours are counted in the top 60 pixels alone; more than twice as many in the
        // whole rectangle means that text continues below them.
        Assert.True(letters.Count > rows.Count * 2, "the paragraph wraps onto more lines");

        var model = Rect("Model");
        var body = In(shot, model, c => c.R > 100 && c.B > 100 && c.G < 60);
        Assert.True(body.Count > 500, $"no model picture in {model} ({body.Count} px)");

        // The knob is looked for where the finger was dragged to, the base where it first went
        // down, so the two points must stay distinct.
        var knob = shot[(int)WidgetProbe.StickDrag.X, (int)WidgetProbe.StickDrag.Y];
        Assert.True(knob.R > 200 && knob.G > 200 && knob.B > 200, $"no stick knob under the finger: {knob}");
        var centre = shot[(int)WidgetProbe.StickDown.X, (int)WidgetProbe.StickDown.Y];
        Assert.True(centre.R > WidgetProbe.Background.R + 10, $"no stick base where the finger went down: {centre}");
    }
}
