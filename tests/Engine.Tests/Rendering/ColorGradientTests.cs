/*
 * Checks that a ColorGradient sorts its keys by time and gives the right colour between and beyond
 * them.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ColorGradientTests
{
    /// <summary>
    /// All four differ, so keys sharing a time can still be told apart.
    /// </summary>
    private static readonly Color A = new(255, 0, 0), B = new(0, 255, 0), C = new(0, 0, 255), D = new(255, 255, 255);

    /// <summary>Keys given in any order are put in time order; keys of the same time keep the order they were given in.</summary>
    [Theory]
    [InlineData(new[] { 0f, 0.5f, 1f }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 1f, 0.5f, 0f }, new[] { 2, 1, 0 })]
    [InlineData(new[] { 0.5f, 0f, 0.5f, 1f }, new[] { 1, 0, 2, 3 })]
    [InlineData(new[] { 1f, 0.5f, 1f, 0.5f }, new[] { 1, 3, 0, 2 })]
    public void Keys_are_put_in_time_order_and_ties_keep_their_order(float[] times, int[] expected)
    {
        var colors = new[] { A, B, C, D };
        // Times 0.5, 0, 0.5, 1 carry A, B, C, D and must come out as B, A, C, D.
        var gradient = new ColorGradient(times.Select((t, i) => (t, colors[i])).ToArray());

        Assert.Equal(expected.Select(i => (times[i], colors[i])), gradient.Keys);
    }

    [Fact]
    public void Between_two_keys_the_colour_blends_and_outside_them_holds()
    {
        // Given latest first, so blending also depends on the sorting: 0.25 lies a quarter of the
        // way from A to C.
        var gradient = new ColorGradient((1f, C), (0f, A));

        Assert.Equal(A, gradient.Evaluate(-1f));
        Assert.Equal(Color.Lerp(A, C, 0.25f), gradient.Evaluate(0.25f));
        Assert.Equal(C, gradient.Evaluate(2f));
    }
}
