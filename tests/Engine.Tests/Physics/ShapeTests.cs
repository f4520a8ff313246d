/*
 * Draws seeded random pairs for each ordered pair of shape kinds and checks two Geometry calls.
 * Overlap is compared with brute-force sampling in both directions, with the shapes slightly grown
 * to allow for the grid. Contact is then checked against Overlap, by shrinking, testing or moving
 * the first shape according to the gap reported. Both tests count their useful cases at the end,
 * so a run that exercised too little fails.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// The exact shape tests checked against a plain oracle: points sampled on a fine grid inside one shape and
/// tested for being inside the other. Random shapes of every kind, turned every way.
/// </summary>
public class ShapeTests
{
    /// <summary>
    /// Half the diagonal of a grid cell is 0.05 * 1.732 / 2 = 0.0433. The 0.045 growth in the
    /// overlap test must stay above that, so a coarser grid needs a larger growth.
    /// </summary>
    private const float Spacing = 0.05f;

    /// <summary>Every pair of shape kinds, by name.</summary>
    public static TheoryData<string, string> Pairs()
    {
        // Both (a, b) and (b, a) are listed, since the geometry calls take their shapes in order
        // and may treat the two sides differently.
        var data = new TheoryData<string, string>();
        foreach (var a in Enum.GetNames<ShapeKind>())
        {
            foreach (var b in Enum.GetNames<ShapeKind>()) data.Add(a, b);
        }
        return data;
    }

    /// <summary>
    /// Shifting each component to between -0.5 and 0.5 allows both signs; normalizing makes it a
    /// rotation that keeps the box axes at unit length, which Inside relies on.
    /// </summary>
    private static Quaternion RandomRotation(Random r) =>
        Quaternion.Normalize(new Quaternion((float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f, (float)r.NextDouble() - 0.5f));

    private static float Between(Random r, float lo, float hi) => lo + (float)r.NextDouble() * (hi - lo);

    /// <summary>
    /// Centres stay within 0.8 of the origin on each axis and sizes are of similar scale, so pairs
    /// sometimes meet and sometimes miss. The order of the draws is part of the seeded sequence:
    /// changing it changes the later cases.
    /// </summary>
    private static WorldShape RandomShape(Random r, ShapeKind kind)
    {
        var c = new Vector3(Between(r, -0.8f, 0.8f), Between(r, -0.8f, 0.8f), Between(r, -0.8f, 0.8f));
        var q = RandomRotation(r);
        return kind switch
        {
            ShapeKind.Sphere => WorldShape.Sphere(c, Between(r, 0.1f, 0.5f)),
            ShapeKind.Capsule => WorldShape.Capsule(c, Vector3.Transform(Vector3.UnitY, q), Between(r, 0f, 0.5f), Between(r, 0.08f, 0.35f)),
            _ => WorldShape.Box(c, Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitY, q), Vector3.Transform(Vector3.UnitZ, q),
                new Vector3(Between(r, 0.05f, 0.5f), Between(r, 0.05f, 0.5f), Between(r, 0.05f, 0.5f))),
        };
    }

    /// <summary>
    /// A negative amount shrinks the shape. Growing a box's half extents covers at least every
    /// point within that distance of it, as its corners move out further.
    /// </summary>
    private static WorldShape Grown(WorldShape s, float by)
    {
        if (s.Kind == ShapeKind.Box) s.Half += new Vector3(by);
        else s.Radius += by;
        return s;
    }

    /// <summary>
    /// The surface counts as inside. A box is tested by projecting the offset from its centre onto
    /// each axis and comparing with that half extent.
    /// </summary>
    private static bool Inside(Vector3 p, in WorldShape s) => s.Kind switch
    {
        ShapeKind.Sphere => Vector3.Distance(p, s.Center) <= s.Radius,
        ShapeKind.Capsule => Vector3.Distance(p, Geometry.ClosestOnSegment(p, s.SegmentA, s.SegmentB, out _)) <= s.Radius,
        _ => MathF.Abs(Vector3.Dot(p - s.Center, s.AxisX)) <= s.Half.X && MathF.Abs(Vector3.Dot(p - s.Center, s.AxisY)) <= s.Half.Y &&
             MathF.Abs(Vector3.Dot(p - s.Center, s.AxisZ)) <= s.Half.Z,
    };

    /// <summary>Whether some grid point lies inside both shapes.</summary>
    private static bool SampledOverlap(in WorldShape a, in WorldShape b)
    {
        // A common point must lie in both bounds, so only their intersection is walked; an empty
        // one settles the answer without sampling.
        var box = a.Bounds;
        var other = b.Bounds;
        var min = Vector3.Max(box.Min, other.Min);
        var max = Vector3.Min(box.Max, other.Max);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z) return false;
        for (float x = min.X; x <= max.X; x += Spacing)
        {
            for (float y = min.Y; y <= max.Y; y += Spacing)
            {
                for (float z = min.Z; z <= max.Z; z += Spacing)
                {
                    var p = new Vector3(x, y, z);
                    if (Inside(p, a) && Inside(p, b)) return true;
                }
            }
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Overlap_agrees_with_sampled_points(string first, string second)
    {
        var ka = Enum.Parse<ShapeKind>(first);
        var kb = Enum.Parse<ShapeKind>(second);
        var r = new Random(1000 + (int)ka * 3 + (int)kb);
        int overlapping = 0, apart = 0;
        for (int i = 0; i < 400; i++)
        {
            var a = RandomShape(r, ka);
            var b = RandomShape(r, kb);
            // A sampled common point proves an overlap, but finding none proves nothing, as a thin
            // overlap can slip between grid points. The reverse check therefore samples the grown
            // shapes.
            bool exact = Geometry.Overlap(a, b);
            if (SampledOverlap(a, b)) Assert.True(exact, $"case {i}: a shared point was sampled, yet no overlap was found");
            // A grid point lies within Spacing * sqrt(3) / 2 of any common point.
            if (exact) Assert.True(SampledOverlap(Grown(a, 0.045f), Grown(b, 0.045f)), $"case {i}: an overlap was found where there is none");
            if (exact) overlapping++;
            else apart++;
        }
        Assert.True(overlapping > 20 && apart > 20, $"the cases should mix both outcomes: {overlapping} overlapping, {apart} apart");
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void A_contact_push_separates_shallowly_overlapping_shapes(string movingName, string fixedName)
    {
        var moving = Enum.Parse<ShapeKind>(movingName);
        var fixedKind = Enum.Parse<ShapeKind>(fixedName);
        var r = new Random(2000 + (int)moving * 3 + (int)fixedKind);
        int tested = 0;
        for (int i = 0; i < 400 && tested < 60; i++)
        {
            var a = RandomShape(r, moving);
            var b = RandomShape(r, fixedKind);
            // The gap is signed: negative means overlap, with the depth as its size. The normal
            // must have unit length either way, and it is the direction that moves a out of b.
            float gap = Geometry.Contact(a, b, out var n);
            Assert.Equal(1f, n.Length(), 3);
            if (gap >= 0f)
            {
                // Shrinking a by a thousandth keeps shapes that merely touch, or differ by
                // rounding, from counting as overlapping.
                Assert.False(Geometry.Overlap(Grown(a, -1e-3f), b), $"case {i}: a gap of {gap} is reported for overlapping shapes");
                continue;
            }
            Assert.True(Geometry.Overlap(a, b), $"case {i}: an overlap of {-gap} is reported for shapes apart");
            // Shallow: the round shapes' cores, and the core of a box's round partner, stay outside.
            float round = moving != ShapeKind.Box ? a.Radius : fixedKind != ShapeKind.Box ? b.Radius : float.MaxValue;
            // The limit comes from the moving shape's radius, or the fixed one's if a box moves;
            // with a radius of 0.2, depths over 0.16 are skipped. Two boxes have no limit.
            if (-gap > 0.8f * round) continue;
            tested++;
            // Moves a by the depth plus a small margin: a gap of -0.1 gives a push of 0.102.
            a.Center += n * (-gap + 2e-3f);
            Assert.False(Geometry.Overlap(a, b), $"case {i}: still overlapping after the push of {-gap}");
        }
        Assert.True(tested >= 20, $"only {tested} shallow cases");
    }
}
