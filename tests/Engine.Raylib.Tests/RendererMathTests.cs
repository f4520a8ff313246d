using System.Numerics;
using Engine.Maths;

namespace Engine.Raylib.Tests;

/// <summary>The renderer's geometry and conversions, checked without a window.</summary>
public sealed class RendererMathTests
{
    private static MeshBuilder Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(),
        "sphere" => MeshBuilder.Sphere(),
        "coarse sphere" => MeshBuilder.Sphere(8, 4),
        "capsule" => MeshBuilder.Capsule(),
        "coarse capsule" => MeshBuilder.Capsule(1f, 8, 1),
        "cylinder" => MeshBuilder.Cylinder(),
        "box shadow" => MeshBuilder.Box().Silhouette(),
        "sphere shadow" => MeshBuilder.Sphere(8, 4).Silhouette(),
        "capsule shadow" => MeshBuilder.Capsule(1f, 8, 1).Silhouette(),
        "cylinder shadow" => MeshBuilder.Cylinder(8).Silhouette(),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [InlineData("box", 1f)]
    [InlineData("sphere", 1f)]
    [InlineData("coarse sphere", 1f)]
    [InlineData("capsule", 2f)]
    [InlineData("coarse capsule", 2f)]
    [InlineData("cylinder", 1f)]
    [InlineData("box shadow", 1f)]
    [InlineData("sphere shadow", 1f)]
    [InlineData("capsule shadow", 2f)]
    [InlineData("cylinder shadow", 1f)]
    public void Solid_shapes_are_unit_sized_centred_closed_and_wound_outwards(string shape, float height)
    {
        var extent = new Vector3(0.5f, height / 2, 0.5f);
        var (positions, normals, indices) = Build(shape).Data;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Round shapes are polygons around Y: their width can fall short of the diameter by a little.
        bool Fits(Vector3 corner, Vector3 want) =>
            MathF.Abs(corner.Y - want.Y) < 1e-4f && MathF.Abs(corner.X - want.X) < 0.03f && MathF.Abs(corner.Z - want.Z) < 0.03f;
        Assert.True(Fits(max, extent) && Fits(min, -extent), $"{shape}: bounds {min}..{max}");
        Assert.Equal(0, indices.Count % 3);
        double area = 0;
        for (int i = 0; i < indices.Count; i += 3)
        {
            Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // Counter-clockwise seen from outside: the face normal points away from the centre.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"{shape}: triangle {i / 3} faces inwards");
            area += face.Length() / 2;
        }
        foreach (var n in normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        // A closed surface: the signed volume it encloses is close to the shape's own.
        double volume = 0;
        for (int i = 0; i < indices.Count; i += 3)
            volume += Vector3.Dot(positions[indices[i]], Vector3.Cross(positions[indices[i + 1]], positions[indices[i + 2]])) / 6.0;
        double expected = shape switch
        {
            "box" or "box shadow" => 1.0,
            "sphere" or "coarse sphere" or "sphere shadow" => Math.PI / 6,
            "cylinder" or "cylinder shadow" => Math.PI / 4,
            _ => Math.PI / 4 + Math.PI / 6,
        };
        Assert.InRange(volume, expected * 0.7, expected * 1.001);
        Assert.True(area > 0);
    }

    /// <summary>Software GL shades every vertex it is given: a corner the triangles share must be one vertex.</summary>
    [Theory]
    [InlineData("box", 8)]
    [InlineData("sphere", 52)]
    [InlineData("capsule", 42)]
    [InlineData("cylinder", 42)]
    [InlineData("box shadow", 8)]
    [InlineData("sphere shadow", 26)]
    [InlineData("capsule shadow", 18)]
    [InlineData("cylinder shadow", 18)]
    public void Shared_corners_are_one_vertex_and_every_vertex_is_used(string shape, int vertices)
    {
        var (positions, normals, indices) = Build(shape).Data;
        bool silhouette = shape.EndsWith(" shadow", StringComparison.Ordinal);
        var corners = Enumerable.Range(0, positions.Count).Select(i => silhouette ? (positions[i], Vector3.Zero) : (positions[i], normals[i]));
        Assert.Equal(positions.Count, corners.Distinct().Count());
        Assert.Equal(Enumerable.Range(0, positions.Count), indices.Select(i => (int)i).Distinct().Order());
        Assert.Equal(vertices, positions.Count);
    }

    /// <summary>The box is drawn flat on its eight corners: the last vertex of each triangle gives the colour of its face.</summary>
    [Fact]
    public void Every_box_triangle_ends_on_a_corner_carrying_its_face_normal()
    {
        var (positions, normals, indices) = MeshBuilder.Box().Data;
        Assert.Equal(12, indices.Count / 3);
        var faces = new HashSet<Vector3>();
        for (int i = 0; i < indices.Count; i += 3)
        {
            Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Distance(face, normals[indices[i + 2]]) < 1e-6f, $"triangle {i / 3} faces {face} but is lit as {normals[indices[i + 2]]}");
            faces.Add(face);
        }
        Assert.Equal(6, faces.Count);
    }

    [Fact]
    public void Plane_is_one_by_one_at_the_origin_facing_up()
    {
        var (positions, _, indices) = MeshBuilder.Plane().Data;
        Assert.All(positions, p => Assert.Equal(0f, p.Y));
        Assert.Equal(1f, positions.Max(p => p.X) - positions.Min(p => p.X));
        Assert.Equal(1f, positions.Max(p => p.Z) - positions.Min(p => p.Z));
        for (int i = 0; i < indices.Count; i += 3)
        {
            Vector3 a = positions[indices[i]], b = positions[indices[i + 1]], c = positions[indices[i + 2]];
            // Upward is judged from the winding of the triangles, as the normals are not read
            // here.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "the plane faces down");
        }
    }

    [Fact]
    public void World_transforms_are_mirrored_into_raylib_space_keeping_their_handedness()
    {
        var world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(20, 35, 10)) * Matrix4x4.CreateTranslation(4, 5, 6);
        var rl = Space.Mirror(world);
        foreach (var local in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -0.2f, 0.9f) })
        {
            // Local points are mirrored like world ones.
            var p = Vector3.Transform(Space.ToRaylib(local), rl);
            var expected = Space.ToRaylib(Vector3.Transform(local, world));
            Assert.True(Vector3.Distance(expected, p) < 1e-4f, $"{local}: {p} instead of {expected}");
        }
        // The column the colour takes is the constant one of an affine transform.
        Assert.Equal(new Vector4(0, 0, 0, 1), new Vector4(rl.M14, rl.M24, rl.M34, rl.M44));
        // Mirroring on both sides keeps the handedness, so winding and culling stay right.
        Assert.True(Math.Sign(world.GetDeterminant()) == Math.Sign(rl.GetDeterminant()));
    }

    [Fact]
    public void Shadows_drop_every_point_of_a_shape_onto_the_plane_along_the_light()
    {
        var light = Vector3.Normalize(new Vector3(0.4f, -1f, 0.7f));
        var flatten = new SceneRenderer.Flattening(light, 0.25f);
        var shape = Matrix4x4.CreateScale(1, 2, 0.5f) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(30, 60, -15)) * Matrix4x4.CreateTranslation(1, 3, -2);
        var shadow = flatten.Apply(shape);
        foreach (var local in new[] { Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 1f, 0.2f), new Vector3(0, -4f, 0) })
        {
            var p = Vector3.Transform(local, shape);
            var q = Vector3.Transform(local, shadow);
            Assert.Equal(0.25f, q.Y, 4);
            // Along the light's line: down it from above the plane, up it from below.
            var along = q - p;
            if (along.Length() > 1e-5f) Assert.True(MathF.Abs(Vector3.Dot(Vector3.Normalize(along), light)) > 0.9999f, $"{p} moved off the light's line to {q}");
        }
    }

    /// <summary>
    /// The first pair is the keys with +Y up, the second the gamepad with +Y down, the third the
    /// expected sum. The 0.575 row fits a dead zone of 0.15: (0.575 - 0.15) / (1 - 0.15) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(1, 1, 0, 0, 0.70710677f, 0.70710677f)] // diagonal keys are not faster
    [InlineData(0, 0, 0.1f, -0.1f, 0, 0)] // inside the dead zone
    [InlineData(0, 0, 0, -1, 0, 1)] // gamepads report up as -Y
    [InlineData(0, 0, 0.575f, 0, 0.5f, 0)] // past the dead zone the deflection rises from 0
    [InlineData(-1, 0, 1, 0, 0, 0)] // keys and stick cancel out
    [InlineData(1, 0, 1, 0, 1, 0)] // and never add up beyond full deflection
    public void Stick_adds_keys_and_gamepad_with_a_dead_zone_and_unit_length(float kx, float ky, float px, float py, float x, float y)
    {
        var v = Stick.Combine(new Vector2(kx, ky), new Vector2(px, py));
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }
}
