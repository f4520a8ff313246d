/*
 * Paints small vector pictures with PictureRaster and inspects single pixels of the returned RGBA
 * bytes. One test takes each shape kind alone and checks listed pixels for full colour or full
 * transparency; the other stacks three rectangles to check order, blending and edge smoothing.
 * Both paint at 20 pixels a side, a size the Pixel helper also assumes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class PictureRasterTests
{
    /// <summary>
    /// The covered-pixel assertion repeats these numbers as literals, with alpha 255, so a change
    /// here must be made there too.
    /// </summary>
    private static readonly Color Red = new(200, 40, 40);

    /// <summary>Each kind of shape alone on a 20-pixel picture: pixels (by centre) it must cover and must leave clear.</summary>
    public static TheoryData<string, PictureShape, int[], int[]> Shapes => new()
    {
        // A quarter ring from twelve to three o'clock: the upper right, not the upper left nor the hole.
        { "ring", PictureShape.Ring(new Vector2(0.5f, 0.5f), 0.2f, 0.45f, Red, 0f, 90f), [14, 4, 17, 9], [5, 4, 10, 10, 14, 15] },
        // Rounded corners leave the corner pixel of the rectangle's box clear.
        { "rect", PictureShape.Rect(new Vector2(0.1f, 0.1f), new Vector2(0.8f, 0.8f), Red, 0.25f), [10, 10, 3, 10, 10, 3], [2, 2, 17, 17, 0, 10] },
        { "circle", PictureShape.Circle(new Vector2(0.25f, 0.75f), 0.2f, Red), [5, 15, 5, 12], [15, 5, 1, 9] },
        { "line", PictureShape.Line(new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), 0.1f, Red), [3, 3, 10, 10, 16, 16], [16, 3, 3, 16] },
        { "polygon", PictureShape.Polygon(Red, new Vector2(0.5f, 0.05f), new Vector2(0.95f, 0.95f), new Vector2(0.05f, 0.95f)), [10, 4, 10, 17, 3, 17], [2, 2, 17, 2] },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_covers_what_it_does_on_screen_and_nothing_else(string name, PictureShape shape, int[] covered, int[] clear)
    {
        var pixels = PictureRaster.Paint(new VectorPicture(name, [shape]), 20);
        Assert.Equal(20 * 20 * 4, pixels.Length);
        // Coordinates are flat x, y pairs, hence the step of two; an array of odd length would run
        // past its end.
        for (int i = 0; i < covered.Length; i += 2)
            Assert.True(Pixel(pixels, covered[i], covered[i + 1]) == (200, 40, 40, 255), $"{name}: ({covered[i]}, {covered[i + 1]}) is {Pixel(pixels, covered[i], covered[i + 1])}");
        for (int i = 0; i < clear.Length; i += 2)
            Assert.True(Pixel(pixels, clear[i], clear[i + 1]).A == 0, $"{name}: ({clear[i]}, {clear[i + 1]}) is not clear");
    }

    [Fact]
    public void Shapes_are_painted_in_order_half_see_through_ones_blend_and_edges_are_smoothed()
    {
        var picture = new VectorPicture("layers",
        [
            PictureShape.Rect(Vector2.Zero, Vector2.One, new Color(0, 0, 200)),
            PictureShape.Rect(Vector2.Zero, new Vector2(0.5f, 1f), new Color(200, 200, 0, 128)),
            // Its edge halves the pixel column 15: half covered.
            PictureShape.Rect(new Vector2(0.775f, 0f), new Vector2(0.225f, 1f), Color.White),
        ]);
        var pixels = PictureRaster.Paint(picture, 20);
        // The 128-alpha yellow over blue gives 200 * 128 / 255, about 100.4, in red and green, and
        // 200 * 127 / 255, about 99.6, in blue.
        Assert.Equal((100, 100, 100, 255), Rounded(Pixel(pixels, 2, 10), 2));
        Assert.Equal((0, 0, 200, 255), Pixel(pixels, 12, 10));
        Assert.Equal((255, 255, 255, 255), Pixel(pixels, 18, 10));
        // 0.775 * 20 = 15.5, so white covers half of column 15: red is near 127 over the blue's 0,
        // and the range leaves room for the smoothing method.
        var edge = Pixel(pixels, 15, 10);
        Assert.InRange(edge.R, 100, 160);
        Assert.Equal(255, edge.A);
    }

    private static (int R, int G, int B, int A) Pixel(byte[] rgba, int x, int y)
    {
        // Rows of 20 pixels, four bytes each: (15, 10) starts at (10 * 20 + 15) * 4 = 860.
        int at = (y * 20 + x) * 4;
        return (rgba[at], rgba[at + 1], rgba[at + 2], rgba[at + 3]);
    }

    /// <summary>
    /// Integer division rounds down to a multiple of step: with 2, 101 becomes 100 but 99 becomes
    /// 98. Alpha stays exact.
    /// </summary>
    private static (int, int, int, int) Rounded((int R, int G, int B, int A) p, int step) =>
        (p.R / step * step, p.G / step * step, p.B / step * step, p.A);
}
