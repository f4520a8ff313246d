using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Builds the unit primitives in Raylib space, centred on the origin: box 1 x 1 x 1, sphere of
/// diameter 1, capsule of diameter 1 and height 2, cylinder of diameter 1 and height 1, plane 1 x 1
/// facing +Y. Low-poly on purpose: the look is flat and software GL pays per vertex, so a corner shared
/// by several triangles (same place, same normal) is one vertex, shaded once.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<ushort> _indices = new();
    private readonly Dictionary<(Vector3, Vector3), int> _known = new();

    public int VertexCount => _positions.Count;

    /// <summary>The vertex at <paramref name="p"/> with normal <paramref name="n"/>: the one already made, if any.</summary>
    public int Vertex(Vector3 p, Vector3 n)
    {
        n = Vector3.Normalize(n);
        if (_known.TryGetValue((p, n), out int known)) return known;
        _positions.Add(p);
        _normals.Add(n);
        _known[(p, n)] = _positions.Count - 1;
        return _positions.Count - 1;
    }

    /// <summary>
    /// The same triangles with one vertex per place, for a shadow: it is drawn unlit, flattened onto the
    /// ground, so normals do not matter (each place keeps the first normal it had, a valid one).
    /// </summary>
    public MeshBuilder Silhouette()
    {
        var m = new MeshBuilder();
        var at = new Dictionary<Vector3, int>();
        var index = new int[_positions.Count];
        for (int i = 0; i < _positions.Count; i++)
        {
            if (!at.TryGetValue(_positions[i], out index[i]))
            {
                index[i] = m.Vertex(_positions[i], _normals[i]);
                at[_positions[i]] = index[i];
            }
        }
        foreach (var i in _indices) m._indices.Add((ushort)index[i]);
        return m;
    }

    /// <summary>A triangle, wound counter-clockwise as seen from the side its normals point to.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (face.LengthSquared() < 1e-14f) return; // degenerate (at a pole)
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// The box on its eight corners, for drawing with the colour taken flat from each triangle's last vertex
    /// (OpenGL's default provoking vertex): every face has a corner of its own that carries the face's normal
    /// and ends both of its triangles, so each face is lit as one, as with four vertices a face.
    /// </summary>
    public static MeshBuilder Box()
    {
        var m = new MeshBuilder();
        // Each face (outward normal) and, counter-clockwise seen from outside, its corners, its own corner first.
        ReadOnlySpan<(Vector3 Normal, Vector3 A, Vector3 B, Vector3 C, Vector3 D)> faces =
        [
            (Vector3.UnitX, new(1, -1, -1), new(1, 1, -1), new(1, 1, 1), new(1, -1, 1)),
            (-Vector3.UnitX, new(-1, 1, 1), new(-1, 1, -1), new(-1, -1, -1), new(-1, -1, 1)),
            (Vector3.UnitY, new(-1, 1, -1), new(-1, 1, 1), new(1, 1, 1), new(1, 1, -1)),
            (-Vector3.UnitY, new(1, -1, 1), new(-1, -1, 1), new(-1, -1, -1), new(1, -1, -1)),
            (Vector3.UnitZ, new(-1, -1, 1), new(1, -1, 1), new(1, 1, 1), new(-1, 1, 1)),
            (-Vector3.UnitZ, new(1, 1, -1), new(1, -1, -1), new(-1, -1, -1), new(-1, 1, -1)),
        ];
        var corner = new Dictionary<Vector3, int>();
        // The own corners first, with their face's normal; the two corners left over take any.
        foreach (var f in faces) corner[f.A] = m.Vertex(f.A * 0.5f, f.Normal);
        foreach (var f in faces)
        {
            foreach (var c in (ReadOnlySpan<Vector3>)[f.B, f.C, f.D])
                if (!corner.ContainsKey(c)) corner[c] = m.Vertex(c * 0.5f, f.Normal);
        }
        foreach (var f in faces)
        {
            int a = corner[f.A], b = corner[f.B], c = corner[f.C], d = corner[f.D];
            m._indices.AddRange([(ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d, (ushort)a]);
        }
        return m;
    }

    public static MeshBuilder Plane()
    {
        var m = new MeshBuilder();
        var up = Vector3.UnitY;
        int a = m.Vertex(new Vector3(-0.5f, 0, -0.5f), up);
        int b = m.Vertex(new Vector3(0.5f, 0, -0.5f), up);
        int c = m.Vertex(new Vector3(0.5f, 0, 0.5f), up);
        int d = m.Vertex(new Vector3(-0.5f, 0, 0.5f), up);
        m.Quad(a, b, c, d);
        return m;
    }

    public static MeshBuilder Sphere(int slices = 10, int stacks = 6) => Capsule(0f, slices, stacks / 2 + 1, stacks);

    /// <summary>A capsule of radius 0.5 whose straight part is <paramref name="straight"/> tall (0 gives a sphere).</summary>
    public static MeshBuilder Capsule(float straight = 1f, int slices = 10, int capRings = 2, int sphereStacks = 0)
    {
        var m = new MeshBuilder();
        const float r = 0.5f;
        float half = straight * 0.5f;
        // Rings from the top pole to the bottom pole; a sphere splits its stacks evenly, a capsule
        // repeats the equator ring so the straight part has vertical normals.
        var rings = new List<(float Y, float Radius, float NormalY, float Centre)>();
        int caps = sphereStacks > 0 ? sphereStacks : capRings * 2;
        for (int i = 0; i <= caps; i++)
        {
            float phi = MathF.PI * i / caps; // 0 at the top pole
            float centre = straight > 0 ? (i <= caps / 2 ? half : -half) : 0f;
            float ny = MathF.Cos(phi);
            rings.Add((centre + r * ny, r * MathF.Sin(phi), ny, centre));
            if (straight > 0 && i == caps / 2) rings.Add((-half, r, 0f, -half));
        }
        var at = new int[rings.Count, slices];
        for (int k = 0; k < rings.Count; k++)
        {
            var (y, radius, ny, _) = rings[k];
            // The sine of pi is not quite 0: the bottom pole is one point, as the top one is.
            if (MathF.Abs(radius) < 1e-6f) radius = 0f;
            float horizontal = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny));
            for (int s = 0; s < slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                float cx = MathF.Cos(theta), cz = MathF.Sin(theta);
                at[k, s] = m.Vertex(new Vector3(radius * cx, y, radius * cz), new Vector3(horizontal * cx, ny, horizontal * cz));
            }
        }
        for (int k = 0; k + 1 < rings.Count; k++)
        {
            for (int s = 0; s < slices; s++)
            {
                // The last slice closes the ring on its first vertices.
                int next = (s + 1) % slices;
                m.Quad(at[k, s], at[k, next], at[k + 1, next], at[k + 1, s]);
            }
        }
        return m;
    }

    public static MeshBuilder Cylinder(int slices = 10)
    {
        var m = new MeshBuilder();
        const float r = 0.5f;
        for (int s = 0; s < slices; s++)
        {
            // The last side ends where the first begins, on the same vertices.
            float t0 = 2f * MathF.PI * s / slices, t1 = 2f * MathF.PI * ((s + 1) % slices) / slices;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0));
            var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            int a = m.Vertex(d0 * r + new Vector3(0, 0.5f, 0), d0);
            int b = m.Vertex(d1 * r + new Vector3(0, 0.5f, 0), d1);
            int c = m.Vertex(d1 * r - new Vector3(0, 0.5f, 0), d1);
            int d = m.Vertex(d0 * r - new Vector3(0, 0.5f, 0), d0);
            m.Quad(a, b, c, d);
        }
        foreach (float y in stackalloc float[] { 0.5f, -0.5f })
        {
            var n = new Vector3(0, MathF.Sign(y), 0);
            int centre = m.Vertex(new Vector3(0, y, 0), n);
            var rim = new int[slices];
            for (int s = 0; s < slices; s++)
            {
                float t = 2f * MathF.PI * s / slices;
                rim[s] = m.Vertex(new Vector3(r * MathF.Cos(t), y, r * MathF.Sin(t)), n);
            }
            for (int s = 0; s < slices; s++) m.Triangle(centre, rim[s], rim[(s + 1) % slices]);
        }
        return m;
    }

    /// <summary>Copies the geometry into a Raylib mesh (memory from Raylib's allocator, so UnloadMesh can free it) and uploads it.</summary>
    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        for (int i = 0; i < _positions.Count; i++)
        {
            v[i * 3] = _positions[i].X;
            v[i * 3 + 1] = _positions[i].Y;
            v[i * 3 + 2] = _positions[i].Z;
            n[i * 3] = _normals[i].X;
            n[i * 3 + 1] = _normals[i].Y;
            n[i * 3 + 2] = _normals[i].Z;
        }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < _indices.Count; i++) idx[i] = _indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Positions, normals and triangles, for checks without a GPU.</summary>
    public (IReadOnlyList<Vector3> Positions, IReadOnlyList<Vector3> Normals, IReadOnlyList<ushort> Indices) Data => (_positions, _normals, _indices);
}
