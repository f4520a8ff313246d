namespace Engine.Raylib.Tests;

/// <summary>How many pieces the interface draws an arc with, by the arc's size on screen.</summary>
public sealed class ArcSegmentsTests
{
    [Theory]
    [InlineData(12.5f, 90f, 10, 4)]    // a 25-pixel dot's corner: the floor the drawing calls accept
    [InlineData(30f, 90f, 10, 7)]
    [InlineData(100f, 90f, 10, 10)]    // a large corner keeps the old fixed count
    [InlineData(2f, 360f, 36, 7)]
    [InlineData(40f, 360f, 48, 29)]
    [InlineData(40f, -180f, 48, 15)]   // a sector drawn backwards needs as many as one drawn forwards
    [InlineData(1000f, 360f, 36, 36)]
    [InlineData(0f, 360f, 36, 4)]
    [InlineData(float.NaN, 360f, 36, 4)]
    public void Pieces_follow_the_size_on_screen(float radius, float degrees, int most, int expected)
    {
        int pieces = ArcSegments.For(radius, degrees, most);
        Assert.Equal(expected, pieces);
        if (pieces < most && radius > 0)
        {
            // Below the cap every chord stays within the allowed gap of its arc.
            float half = MathF.Abs(degrees) * MathF.PI / 180f / pieces / 2f;
            Assert.True(radius * (1f - MathF.Cos(half)) <= ArcSegments.Error + 1e-4f, $"gap {radius * (1f - MathF.Cos(half))}");
        }
    }

    [Fact]
    public void A_corner_takes_its_radius_from_the_roundness_of_the_shorter_side()
    {
        // Roundness 1 on a 60x25 dot rounds the ends fully: a 12.5-pixel corner.
        Assert.Equal(ArcSegments.For(12.5f, 90f, 10), ArcSegments.Corner(60f, 25f, 1f, 10));
        Assert.Equal(ArcSegments.For(30f, 90f, 10), ArcSegments.Corner(200f, 120f, 0.5f, 10));
    }
}
