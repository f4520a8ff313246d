/*
 * Checks ViewFrustum in two ways: which spheres it keeps, and how large a sphere it puts round a
 * mesh. Sphere tests use hand-computed cases for a straight view, then compare a tilted camera
 * with an independent projection matrix over a grid of objects. The radius test transforms the
 * corners of a mesh's box and requires the returned radius to reach them all.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ViewFrustumTests
{
    /// <summary>
    /// The field of view is vertical: at depth 10 the half height is 10 * tan(30°) = 5.77, and
    /// times the aspect of 0.5625 the half width is 3.25.
    /// </summary>
    private const float Fov = 60f, Aspect = 540f / 960f, Near = 0.3f, Far = 100f;

    // Looking along +Z from the origin: at depth 10 the picture is 3.25 wide each side and 5.77 tall each side.
    public static TheoryData<Vector3, float, bool> StraightView => new()
    {
        { new Vector3(0, 0, 10), 0.1f, true },
        { new Vector3(0, 0, -5), 1f, false },
        { new Vector3(0, 0, -0.5f), 1f, true },
        { new Vector3(0, 0, 101.5f), 1f, false },
        { new Vector3(0, 0, 100.5f), 1f, true },
        { new Vector3(3.25f + 0.9f, 0, 10), 1f, true },
        { new Vector3(-3.25f - 1.3f, 0, 10), 1f, false },
        { new Vector3(0, 5.77f + 1f, 10), 1f, true },
        { new Vector3(0, -5.77f - 1.3f, 10), 1f, false },
        { new Vector3(30, 0, 10), 1f, false },
    };

    /// <summary>
    /// The side planes slant, so a sideways offset counts for less than its length. A centre 0.9
    /// past the edge is 0.9 * 0.951 = 0.86 from the plane, within the radius of 1, while 1.3 gives
    /// 1.24 and is out.
    /// </summary>
    [Theory]
    [MemberData(nameof(StraightView))]
    public void A_sphere_is_kept_exactly_when_it_reaches_into_the_picture(Vector3 centre, float radius, bool seen)
    {
        var view = new ViewFrustum(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, Fov, Aspect, Near, Far);
        Assert.Equal(seen, view.Sees(centre, radius));
    }

    /// <summary>
    /// The check runs one way: keeping an object that doesn't show is allowed, skipping one that
    /// does is not.
    /// </summary>
    [Fact]
    public void No_object_that_shows_on_screen_is_skipped_under_the_game_camera()
    {
        // The game's steep view from behind and above, a little turned; objects on a grid round it.
        var eye = new Vector3(3, 25, -15);
        var target = new Vector3(1, 0, 2);
        var up = new Vector3(0.1f, 1, 0);
        var view = new ViewFrustum(eye, target - eye, up, Fov, Aspect, Near, Far);
        // The same camera as a projection matrix (right-handed, so Z mirrored) to test against.
        static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
        // Vectors are rows here, so the view comes first in the product and the projection second.
        var viewProj = Matrix4x4.CreateLookAt(M(eye), M(target), M(up))
            * Matrix4x4.CreatePerspectiveFieldOfView(Fov * MathF.PI / 180f, Aspect, Near, Far);
        int shown = 0, skipped = 0;
        for (float x = -40; x <= 40; x += 2.5f)
            for (float z = -30; z <= 60; z += 2.5f)
                foreach (float y in (ReadOnlySpan<float>)[-2f, 0f, 3f])
                {
                    var c = new Vector3(x, y, z);
                    const float r = 1.5f;
                    bool onScreen = false;
                    for (int k = 0; k < 26 && !onScreen; k++)
                    {
                        // Turns k into a direction with parts of -1, 0 or 1, as three base-3
                        // digits: k = 5 gives (1, 0, -1).
                        var dir = new Vector3(k % 3 - 1, k / 3 % 3 - 1, k / 9 - 1);
                        // At 13 all three parts are 0, and normalizing that would give NaN.
                        if (k == 13) continue;
                        var clip = Vector4.Transform(new Vector4(M(c + Vector3.Normalize(dir) * r), 1), viewProj);
                        // A positive W means in front of the eye. X and Y must lie within plus or
                        // minus W, and depth runs from 0 to W in this projection.
                        onScreen = clip.W > 0 && MathF.Abs(clip.X) <= clip.W && MathF.Abs(clip.Y) <= clip.W && clip.Z >= 0 && clip.Z <= clip.W;
                    }
                    bool kept = view.Sees(c, r);
                    Assert.True(kept || !onScreen, $"an object at {c} shows on screen but was skipped");
                    if (onScreen) shown++;
                    if (!kept) skipped++;
                }
        Assert.True(shown > 0 && skipped > 0, $"shown {shown}, skipped {skipped}: the grid should cross the picture's edges");
    }

    /// <summary>
    /// The cylinder is rotated before its uneven scale, which shears it; the plane has no
    /// thickness.
    /// </summary>
    public static TheoryData<MeshShape, Matrix4x4> Placed => new()
    {
        { MeshShape.Box, Matrix4x4.CreateScale(2, 0.5f, 3) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, 1.1f) * Matrix4x4.CreateTranslation(5, 1, -2) },
        { MeshShape.Capsule, Matrix4x4.CreateScale(0.6f, 1.4f, 0.6f) * Matrix4x4.CreateRotationX(1.2f) * Matrix4x4.CreateTranslation(0, 3, 9) },
        { MeshShape.Sphere, Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateTranslation(-4, 0, 0) },
        { MeshShape.Cylinder, Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateScale(3, 1, 1) * Matrix4x4.CreateTranslation(2, 2, 2) },
        { MeshShape.Plane, Matrix4x4.CreateScale(40, 1, 80) * Matrix4x4.CreateRotationY(0.4f) },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void A_shapes_bounding_radius_holds_all_of_it_even_rotated_scaled_and_sheared(MeshShape shape, Matrix4x4 world)
    {
        // Half the mesh's height before the transform; width and depth are taken as 1 for each
        // shape.
        float hy = shape switch { MeshShape.Capsule => 1f, MeshShape.Plane => 0f, _ => 0.5f };
        float radius = ViewFrustum.BoundingRadius(shape, world);
        for (int k = 0; k < 8; k++)
        {
            // Bits of k choose the sides: k = 5 is +x, -y, +z. A sphere holding all eight corners
            // holds the whole box between them, even sheared.
            var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -hy : hy, (k & 4) == 0 ? -0.5f : 0.5f);
            float d = Vector3.Distance(Vector3.Transform(corner, world), world.Translation);
            Assert.True(d <= radius + 1e-4f, $"corner {corner} lies {d} away, outside the radius {radius}");
        }
    }
}
