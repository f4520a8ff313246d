/*
 * Checks the direction Walk.Escape picks for a hero beside a blast, given its present heading and
 * a test for clear ground. Each case is a table row, and its first string only labels a failure.
 */
using System.Numerics;
using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

public sealed class EscapeTests
{
    /// <summary>
    /// In the water case the expected way lies 67.5 degrees off the x axis: it gains only 0.38 in x
    /// per unit walked, so from x = 1 it stays below the water's edge at x = 2 for about 2.6 units.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Func<Vector2, bool>, Vector2> Cases => new()
    {
        // The blast at the origin; the hero a little to its right.
        { "open ground: straight away from the blast", new(1, 0), new(0, 1), _ => true, new(1, 0) },
        { "already running away: the heading holds", new(1, 0), new(1, 0), _ => true, new(1, 0) },
        { "water to the right: the clear way that ends farthest", new(1, 0), new(0, 1), p => p.X < 2f, new(0.38268343f, 0.9238795f) },
        { "hemmed in on every side: keep the heading", new(1, 0), new(0, -1), _ => false, new(0, -1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bomb_at_the_heros_feet_is_run_from_by_the_clear_way_that_leaves_it_fastest(string because, Vector2 hero, Vector2 heading, Func<Vector2, bool> clear, Vector2 expected)
    {
        var got = Walk.Escape(hero, heading, Vector2.Zero, clear);
        Assert.True(Vector2.Distance(expected, got) < 1e-4f, $"{because}: expected {expected}, got {got}");
    }
}
