using System.Numerics;
using Engine.Maths;
using Engine;

namespace Engine.Tests.Core;

public class RotationsTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<float, float, float, Vector3> Turns => new()
    {
        // yaw 0 faces +Z, yaw 90 faces +X, pitch 90 looks down
        { 0, 0, 0, new Vector3(0, 0, 1) },
        { 0, 90, 0, new Vector3(1, 0, 0) },
        { 0, -90, 0, new Vector3(-1, 0, 0) },
        { 0, 180, 0, new Vector3(0, 0, -1) },
        { 90, 0, 0, new Vector3(0, -1, 0) },
        { 0, 90, 45, new Vector3(1, 0, 0) }, // roll does not move the forward axis
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_forward_as_the_world_expects(float x, float y, float z, Vector3 forward) =>
        Near(forward, Vector3.Transform(Rotations.Forward, Rotations.Euler(x, y, z)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(-30, 200, 5)]
    [InlineData(0, 359, 0)]
    [InlineData(45, 0, 80)]
    public void Euler_read_back_gives_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var back = Rotations.Euler(Rotations.ToEuler(q));
        Assert.True(Rotations.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotations.Euler(90, 90, 0);
        // pitch down first (forward -> -Y), then yaw: -Y stays -Y; up (+Y) goes to +Z by the pitch, then to +X by the yaw
        Near(new Vector3(0, -1, 0), Vector3.Transform(Rotations.Forward, q));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Rotations.Up, q));
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, -1)]
    [InlineData(1, 1, 1)]
    [InlineData(0, 1, 0)] // straight up: any right vector will do, forward must still match
    public void LookRotation_points_forward_along_the_direction(float x, float y, float z)
    {
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Rotations.LookRotation(dir);
        Near(dir, Vector3.Transform(Rotations.Forward, q));
        if (MathF.Abs(dir.Y) < 0.99f) Assert.True(Vector3.Transform(Rotations.Up, q).Y > 0);
    }

    [Fact]
    public void Slerp_halfway_and_yaw_of_a_direction()
    {
        var half = Rotations.Slerp(Rotations.Yaw(0), Rotations.Yaw(90), 0.5f);
        Assert.True(Rotations.Angle(Rotations.Yaw(45), half) < 0.01f);
        Assert.Equal(90f, Rotations.YawOf(new Vector3(1, 0, 0)), 3);
        Assert.Equal(0f, Rotations.YawOf(new Vector3(0, 0, 1)), 3);
    }
}
