using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Draws one engine's world through its main camera, then the interface. Every shape is one instanced
/// draw call whatever the number of objects, and objects and shadows wholly out of view are left out
/// (software GL pays for every call and for every vertex it shades): the per-instance colour travels in
/// the otherwise constant bottom row of the instance matrix.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// The world's shader; <paramref name="flat"/> takes each triangle's colour from its last vertex instead of
    /// blending its corners' (the box is flat on its eight corners, the round shapes are smooth).
    /// </summary>
    private static string VertexShader(bool flat) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform float ambient;
        uniform float lit;
        {{(flat ? "flat " : "")}}out vec4 fragColor;
        void main()
        {
            mat4 m = instanceTransform;
            // The bottom row of an affine transform is (0, 0, 0, 1); it carries the instance's colour.
            vec4 color = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            // Normals: M * S^-2 * n equals the inverse transpose for rotation times scale.
            vec3 s2 = max(vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz)), vec3(1e-8));
            vec3 n = normalize(mat3(m) * (vertexNormal / s2));
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 light = sunColor * (ambient + (1.0 - ambient) * diffuse);
            fragColor = vec4(color.rgb * mix(vec3(1.0), light, lit), color.a);
            // The vertex through the instance first: two matrix-vector products, not a matrix product per vertex.
            gl_Position = mvp * (m * vec4(vertexPosition, 1.0));
        }
        """;

    private static string FragmentShader(bool flat) => $$"""
        #version 330
        {{(flat ? "flat " : "")}}in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>Shadows fall on this height (the ground), just above it to stay clear of it.</summary>
    public float ShadowPlaneY { get; set; }

    public bool Shadows { get; set; } = true;

    private const int ShapeCount = 5;
    private static readonly Color ShadowColor = new(20, 30, 50, 70);

    private readonly Mesh[] _meshes = new Mesh[ShapeCount];
    private readonly Mesh[] _shadowMeshes = new Mesh[ShapeCount];
    private readonly Batch[] _opaque = new Batch[ShapeCount];
    private readonly Batch[] _clear = new Batch[ShapeCount];
    private readonly Batch[] _shadow = new Batch[ShapeCount];
    private readonly Batch _particles = new();
    // See-through particles, drawn after everything solid without writing depth, farthest first.
    private readonly Batch _fadingParticles = new();
    private float[] _fadingKeys = new float[64];
    private readonly Dictionary<ModelPicture, RenderTexture2D> _pictures = new();
    private readonly List<MeshRenderer> _parts = new();
    private readonly StillPicture _still = new();
    private WorldKey? _lastWorld;
    private long _lastLook;
    private Vector2 _lastScreen;
    private int _kept;
    private readonly FontLibrary _fonts;
    private readonly UIRenderer _interface;
    private readonly WorldShader _smooth, _flat;

    public SceneRenderer()
    {
        NativeHeap.KeepFreedMemory();
        _meshes[(int)MeshShape.Box] = MeshBuilder.Box().Upload();
        _meshes[(int)MeshShape.Sphere] = MeshBuilder.Sphere().Upload();
        _meshes[(int)MeshShape.Capsule] = MeshBuilder.Capsule().Upload();
        _meshes[(int)MeshShape.Cylinder] = MeshBuilder.Cylinder().Upload();
        _meshes[(int)MeshShape.Plane] = MeshBuilder.Plane().Upload();
        // Silhouettes need little detail: coarser round shapes for the shadows, one vertex per corner.
        _shadowMeshes[(int)MeshShape.Box] = MeshBuilder.Box().Silhouette().Upload();
        _shadowMeshes[(int)MeshShape.Sphere] = MeshBuilder.Sphere(8, 4).Silhouette().Upload();
        _shadowMeshes[(int)MeshShape.Capsule] = MeshBuilder.Capsule(1f, 8, 1).Silhouette().Upload();
        _shadowMeshes[(int)MeshShape.Cylinder] = MeshBuilder.Cylinder(8).Silhouette().Upload();
        _shadowMeshes[(int)MeshShape.Plane] = _meshes[(int)MeshShape.Plane];
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i] = new Batch();
            _clear[i] = new Batch();
            _shadow[i] = new Batch();
        }
        _smooth = new WorldShader(VertexShader(false), FragmentShader(false));
        _flat = new WorldShader(VertexShader(true), FragmentShader(true));
        _fonts = new FontLibrary();
        _interface = new UIRenderer(_fonts, PictureOf);
    }

    /// <summary>The TrueType font the interface is drawn in, or null when only the built-in font was found.</summary>
    public string? FontPath => _fonts.Path;

    /// <summary>Draw calls issued for the world in the last frame.</summary>
    public int WorldDrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame (objects, shadows and particles).</summary>
    public int Instances { get; private set; }

    /// <summary>
    /// Shows the world from the picture of the last frame while nothing in it has changed (on by default;
    /// off, every frame draws it anew).
    /// </summary>
    public bool ReuseStillWorld { get; set; } = true;

    /// <summary>Frames whose world was shown from the picture kept of a still world.</summary>
    public long StillFrames { get; private set; }

    /// <summary>Frames not drawn at all, as they would have looked as the one on screen.</summary>
    public long KeptFrames { get; private set; }

    /// <summary>
    /// Draws the frame; the caller owns BeginDrawing, and EndDrawing when this returns true. False means the frame
    /// would look exactly like the one on screen (a still world under an unchanged interface): nothing was drawn,
    /// and the caller keeps the picture it shows instead of presenting. Every <see cref="KeptFramesAtMost"/> frames,
    /// or with <paramref name="always"/>, the frame is drawn whatever it holds.
    /// </summary>
    public bool Draw(EngineRuntime runtime, Vector2 screenSize, bool always = false)
    {
        var rendering = runtime.Rendering;
        var cam = rendering.MainCamera;
        RenderNewPictures(runtime);
        LayOutInterface(runtime, screenSize);
        int width = Rl.GetRenderWidth(), height = Rl.GetRenderHeight();
        WorldKey? world = cam == null ? null : BuildWorld(rendering, cam, width / (float)Math.Max(1, height), width, height);
        bool worldSame = BatchesUnchanged() && world == _lastWorld;
        _lastWorld = world;
        long look = UIRenderer.Fingerprint(runtime);
        // A font size made on a worker while a near one stood in for it changes how its text looks.
        bool fontsArrived = _fonts.TakeArrivals();
        bool same = worldSame && look == _lastLook && screenSize == _lastScreen && !fontsArrived;
        _lastLook = look;
        _lastScreen = screenSize;
        if (same && ReuseStillWorld && !always && _kept < KeptFramesAtMost)
        {
            _kept++;
            KeptFrames++;
            return false;
        }
        _kept = 0;
        WorldDrawCalls = 0;
        Instances = 0;
        if (world is not { } w)
        {
            WindowClear.Clear(new RlColor(24, 24, 28, 255));
        }
        else
        {
            WindowClear.Clear(ToRaylib(w.Background));
            DrawWorld(w, worldSame);
            if (w.Flash.A > 0) Rl.DrawRectangle(0, 0, Rl.GetScreenWidth(), Rl.GetScreenHeight(), ToRaylib(w.Flash));
        }
        _interface.Draw(runtime);
        return true;
    }

    /// <summary>Lets every font size still being made on a worker arrive, so that the next frame draws each text in its own size.</summary>
    public void SettleFonts() => _fonts.Settle();

    /// <summary>Frames in a row a caller may keep the picture it shows before one is drawn anew all the same.</summary>
    public const int KeptFramesAtMost = 30;

    /// <summary>Fills the batches with what the camera sees (and the shadows it sees); returns the rest the world's picture depends on.</summary>
    private WorldKey BuildWorld(RenderRegistry rendering, Camera cam, float aspect, int width, int height)
    {
        foreach (var b in _opaque) b.Clear();
        foreach (var b in _clear) b.Clear();
        foreach (var b in _shadow) b.Clear();
        _particles.Clear();
        _fadingParticles.Clear();

        var sun = rendering.Sun;
        var lightDir = sun != null ? Space.ToRaylib(sun.Transform.Forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        if (lightDir.LengthSquared() < 1e-8f) lightDir = -Vector3.UnitY;
        lightDir = Vector3.Normalize(lightDir);
        float shadowY = ShadowPlaneY + 0.02f;
        var shadow = new Flattening(lightDir, shadowY);
        bool shadows = Shadows && lightDir.Y < -0.05f;
        // Where a shadow falls, in world space (Z mirrored back), for skipping those out of view.
        float ly = MathF.Min(lightDir.Y, -0.3f);
        float kx = lightDir.X / ly, kz = -lightDir.Z / ly;
        float shadowStretch = MathF.Sqrt(1f + kx * kx + kz * kz);

        float near = Math.Max(0.01f, cam.Near), far = Math.Max(cam.Near + 0.01f, cam.Far);
        var eyeWorld = cam.Transform.Position + cam.ShakeOffset;
        var view = new ViewFrustum(eyeWorld, cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, aspect, near, far);

        foreach (var r in rendering.Renderers)
        {
            var world = r.Transform.LocalToWorld;
            var centre = world.Translation;
            float radius = ViewFrustum.BoundingRadius(r.Shape, world);
            bool casts = shadows && r.CastShadows && r.Shape != MeshShape.Plane && r.Color.A > 0;
            bool seen = view.Sees(centre, radius);
            if (casts)
            {
                float drop = centre.Y - shadowY;
                casts = view.Sees(new Vector3(centre.X - kx * drop, shadowY, centre.Z - kz * drop), radius * shadowStretch);
            }
            if (!seen && !casts) continue;
            var m = Space.Mirror(world);
            var color = r.Color;
            int shape = (int)r.Shape;
            if (seen) (color.A == 255 ? _opaque : _clear)[shape].Add(m, color);
            // Planes are ground and water: they take shadows, they cast none (a ground plane would darken itself).
            if (casts) _shadow[shape].Add(shadow.Apply(m), ShadowColor);
        }
        var eye = Space.ToRaylib(eyeWorld);
        foreach (var p in rendering.Particles)
        {
            if (!view.Sees(p.Position, p.Size * 0.87f)) continue;
            var pos = Space.ToRaylib(p.Position);
            var m = p.Turned
                ? Space.Mirror(Matrix4x4.CreateScale(p.Size, p.Size * p.Thickness, p.Size) * Matrix4x4.CreateFromQuaternion(p.Rotation) * Matrix4x4.CreateTranslation(p.Position))
                : new Matrix4x4(
                    p.Size, 0, 0, 0,
                    0, p.Size, 0, 0,
                    0, 0, p.Size, 0,
                    pos.X, pos.Y, pos.Z, 1);
            if (p.Color.A == 255)
            {
                _particles.Add(m, p.Color);
                continue;
            }
            // A fading particle would cut a hole into whatever is drawn behind it later: sort it instead.
            int n = _fadingParticles.Count;
            if (n == _fadingKeys.Length) Array.Resize(ref _fadingKeys, n * 2);
            _fadingKeys[n] = -Vector3.DistanceSquared(pos, eye);
            _fadingParticles.Add(m, p.Color);
        }
        if (_fadingParticles.Count > 1) Array.Sort(_fadingKeys, _fadingParticles.Items, 0, _fadingParticles.Count);

        var toSun = -lightDir;
        var sunColor = sun != null ? new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) / 255f : Vector3.One;
        float ambient = sun?.Ambient ?? 0.6f;

        return new WorldKey(eye, Space.ToRaylib(cam.Transform.Forward), Space.ToRaylib(cam.Transform.Up), cam.FieldOfView, near, far,
            toSun, sunColor, ambient, cam.Background, cam.FlashColor, width, height);
    }

    /// <summary>
    /// Draws the batches. A world that stands still (<paramref name="still"/>: the same as in the frame before) is
    /// drawn once more into a picture, and from then on shown from it while it stays still.
    /// </summary>
    private void DrawWorld(in WorldKey w, bool still)
    {
        if (still && ReuseStillWorld && _still.Holds(w.Width, w.Height))
        {
            _still.Show();
            StillFrames++;
            return;
        }
        bool capture = still && ReuseStillWorld;
        if (capture) _still.BeginCapture(w.Width, w.Height, ToRaylib(w.Background));
        else _still.Forget();

        var camera = new Camera3D(w.Eye, w.Eye + w.Forward, w.Up, w.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(w.Near, w.Far);
        Rl.BeginMode3D(camera);

        SetLight(w.ToSun, w.SunColor, w.Ambient);

        SetLit(1f);
        for (int i = 0; i < ShapeCount; i++) Submit(_meshes[i], _opaque[i], ShaderOf(i));
        Submit(_meshes[(int)MeshShape.Box], _particles, _flat);

        // Shadows and see-through objects blend over what is drawn and leave the depth buffer alone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        SetLit(0f);
        for (int i = 0; i < ShapeCount; i++) Submit(_shadowMeshes[i], _shadow[i], _smooth);
        SetLit(1f);
        for (int i = 0; i < ShapeCount; i++) Submit(_meshes[i], _clear[i], ShaderOf(i));
        Submit(_meshes[(int)MeshShape.Box], _fadingParticles, _flat);
        Rlgl.EnableDepthMask();

        Rl.EndMode3D();
        if (capture)
        {
            _still.EndCapture();
            _still.Show();
        }
    }

    /// <summary>What, besides the batches, decides the world's picture.</summary>
    private readonly record struct WorldKey(
        Vector3 Eye, Vector3 Forward, Vector3 Up, float FieldOfView, float Near, float Far,
        Vector3 ToSun, Vector3 SunColor, float Ambient, Color Background, Color Flash, int Width, int Height);

    /// <summary>Whether every batch holds what it held in the last frame; each remembers what it holds now.</summary>
    private bool BatchesUnchanged()
    {
        bool same = true;
        for (int i = 0; i < ShapeCount; i++)
        {
            same &= _opaque[i].Unchanged();
            same &= _clear[i].Unchanged();
            same &= _shadow[i].Unchanged();
        }
        same &= _particles.Unchanged();
        same &= _fadingParticles.Unchanged();
        return same;
    }

    private void SetLight(Vector3 toSun, Vector3 sunColor, float ambient)
    {
        _smooth.SetLight(toSun, sunColor, ambient);
        _flat.SetLight(toSun, sunColor, ambient);
    }

    private void SetLit(float lit)
    {
        _smooth.SetLit(lit);
        _flat.SetLit(lit);
    }

    /// <summary>
    /// One instanced draw of <paramref name="mesh"/>, fed from the batch's own vertex buffer. Raylib's
    /// instanced draw makes and frees a buffer of matrices on every call, which costs more than the drawing
    /// itself under software GL; this buffer lives as long as the batch and is rewritten in place.
    /// </summary>
    private void Submit(Mesh mesh, Batch batch, WorldShader shader)
    {
        if (batch.Count == 0) return;
        uint buffer = batch.Upload();
        Rlgl.EnableShader(shader.Id);
        // Column-vector layout: the projection applies last, the matrix stack's own transform first.
        var mvp = Rlgl.GetMatrixProjection() * (Rlgl.GetMatrixModelview() * Rlgl.GetMatrixTransform());
        Rlgl.SetUniformMatrix(shader.Mvp, mvp);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        for (uint column = 0; column < 4; column++)
        {
            uint loc = shader.Instance + column;
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttribute(loc, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)(column * sizeof(Vector4)));
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        WorldDrawCalls++;
        Instances += batch.Count;
    }

    private static void LayOutInterface(EngineRuntime runtime, Vector2 screenSize)
    {
        // The engine lays the interface out every frame; a size change since then is caught up here.
        if (runtime.Input.ScreenSize != screenSize)
        {
            runtime.Input.ScreenSize = screenSize;
            runtime.UI.Layout();
        }
    }

    private Texture2D? PictureOf(ModelPicture picture) => _pictures.TryGetValue(picture, out var rt) ? rt.Texture : null;

    /// <summary>Renders, once each, the model pictures the interface shows for the first time.</summary>
    private void RenderNewPictures(EngineRuntime runtime)
    {
        var items = runtime.UI.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is UIImage { Picture: ModelPicture picture } && !_pictures.ContainsKey(picture))
                _pictures[picture] = RenderModel(runtime, picture);
        }
    }

    /// <summary>
    /// Builds the template under an inactive holder (so nothing of it wakes up or joins the world), draws
    /// its parts into a texture from the picture's angle, framed round their bounds, and destroys it.
    /// </summary>
    private RenderTexture2D RenderModel(EngineRuntime runtime, ModelPicture picture)
    {
        int px = Math.Clamp(picture.Pixels, 16, 2048);
        var rt = Rl.LoadRenderTexture(px, px);
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        SceneObject? holder = null;
        try
        {
            using var current = runtime.MakeCurrent();
            holder = new SceneObject("Picture " + picture.Template.Name, active: false);
            picture.Template.Instantiate(holder.Transform);
            _parts.Clear();
            holder.GetComponentsInChildren(_parts, includeInactive: true);
            foreach (var b in _opaque) b.Clear();
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var part in _parts)
            {
                var m = part.Transform.LocalToWorld;
                float halfY = part.Shape == MeshShape.Capsule ? 1f : 0.5f;
                for (int k = 0; k < 8; k++)
                {
                    var corner = new Vector3((k & 1) == 0 ? -0.5f : 0.5f, (k & 2) == 0 ? -halfY : halfY, (k & 4) == 0 ? -0.5f : 0.5f);
                    var w = Vector3.Transform(corner, m);
                    min = Vector3.Min(min, w);
                    max = Vector3.Max(max, w);
                }
                _opaque[(int)part.Shape].Add(Space.Mirror(m), part.Color with { A = 255 });
            }
            Rl.BeginTextureMode(rt);
            Rl.ClearBackground(ToRaylib(picture.Background));
            if (_parts.Count > 0)
            {
                var centre = (min + max) / 2;
                float radius = MathF.Max(0.01f, (max - min).Length() / 2);
                const float fov = 30f;
                float dist = radius / MathF.Sin(fov * MathF.PI / 360f) / Math.Clamp(picture.Fill, 0.05f, 4f);
                float yaw = picture.Yaw * MathF.PI / 180f, pitch = picture.Pitch * MathF.PI / 180f;
                var from = centre + new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * dist;
                var camera = new Camera3D(Space.ToRaylib(from), Space.ToRaylib(centre), Vector3.UnitY, fov, CameraProjection.Perspective);
                Rlgl.SetClipPlanes(dist * 0.05f, dist * 4f);
                Rl.BeginMode3D(camera);
                var toSun = Vector3.Normalize(Space.ToRaylib(from - centre) + new Vector3(0.4f, 1.2f, 0f));
                SetLight(toSun, Vector3.One, 0.55f);
                SetLit(1f);
                for (int i = 0; i < ShapeCount; i++) Submit(_meshes[i], _opaque[i], ShaderOf(i));
                Rl.EndMode3D();
            }
            Rl.EndTextureMode();
        }
        catch (Exception ex)
        {
            runtime.Log.Exception(ex);
        }
        finally
        {
            if (holder != null) SceneObject.Destroy(holder);
            foreach (var b in _opaque) b.Clear();
        }
        return rt;
    }

    /// <summary>
    /// Flattens a transform (mirrored into Raylib space, row-vector layout) onto the plane y = h along the light:
    /// x' = x - kx (y - h), y' = h, z' = z - kz (y - h).
    /// </summary>
    internal readonly struct Flattening
    {
        private readonly float _kx, _kz, _h;

        public Flattening(Vector3 light, float h)
        {
            float ly = MathF.Min(light.Y, -0.3f); // a low sun would stretch shadows without end
            _kx = light.X / ly;
            _kz = light.Z / ly;
            _h = h;
        }

        /// <summary>The axes lose their height and lean along the light; the origin drops onto the plane.</summary>
        public Matrix4x4 Apply(in Matrix4x4 m) => new(
            m.M11 - _kx * m.M12, 0, m.M13 - _kz * m.M12, m.M14,
            m.M21 - _kx * m.M22, 0, m.M23 - _kz * m.M22, m.M24,
            m.M31 - _kx * m.M32, 0, m.M33 - _kz * m.M32, m.M34,
            m.M41 - _kx * (m.M42 - _h), _h, m.M43 - _kz * (m.M42 - _h), m.M44);
    }

    private static RlColor ToRaylib(Color c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        for (int i = 0; i < ShapeCount; i++)
        {
            if (_shadowMeshes[i].VaoId != _meshes[i].VaoId) Rl.UnloadMesh(_shadowMeshes[i]);
            Rl.UnloadMesh(_meshes[i]);
        }
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i].Dispose();
            _clear[i].Dispose();
            _shadow[i].Dispose();
        }
        _particles.Dispose();
        _fadingParticles.Dispose();
        _still.Dispose();
        _smooth.Dispose();
        _flat.Dispose();
        foreach (var rt in _pictures.Values) Rl.UnloadRenderTexture(rt);
        _pictures.Clear();
        _interface.Dispose();
        _fonts.Dispose();
    }

    /// <summary>The box is drawn flat on its corners, the other shapes smooth.</summary>
    private WorldShader ShaderOf(int shape) => shape == (int)MeshShape.Box ? _flat : _smooth;

    /// <summary>The world's shader program and where its inputs are.</summary>
    private sealed class WorldShader : IDisposable
    {
        private readonly Shader _shader;
        private readonly int _toSun, _sunColor, _ambient, _lit;

        public WorldShader(string vertex, string fragment)
        {
            _shader = Rl.LoadShaderFromMemory(vertex, fragment);
            if (!Rl.IsShaderValid(_shader))
                throw new DisplayUnavailableException("the window opened but cannot draw: OpenGL 3.3 is needed; run with --headless, or under xvfb-run (software GL)");
            int instance = Rl.GetShaderLocationAttrib(_shader, "instanceTransform");
            Mvp = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
            if (instance < 0 || Mvp < 0)
                throw new DisplayUnavailableException("the window opened but cannot draw: the world shader lost its instance or camera input");
            Instance = (uint)instance;
            _toSun = Rl.GetShaderLocation(_shader, "toSun");
            _sunColor = Rl.GetShaderLocation(_shader, "sunColor");
            _ambient = Rl.GetShaderLocation(_shader, "ambient");
            _lit = Rl.GetShaderLocation(_shader, "lit");
        }

        public uint Id => _shader.Id;

        public int Mvp { get; }

        /// <summary>The first of the four columns of the instance matrix.</summary>
        public uint Instance { get; }

        public void SetLight(Vector3 toSun, Vector3 sunColor, float ambient)
        {
            Rl.SetShaderValue(_shader, _toSun, toSun, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
            Rl.SetShaderValue(_shader, _ambient, ambient, ShaderUniformDataType.Float);
        }

        public void SetLit(float lit) => Rl.SetShaderValue(_shader, _lit, lit, ShaderUniformDataType.Float);

        public void Dispose() => Rl.UnloadShader(_shader);
    }

    /// <summary>
    /// A growing array of instance matrices with the colour packed into the bottom row, and the vertex buffer
    /// they are drawn from. Each matrix is kept in the row-vector layout, so that its memory reads column by
    /// column as the shader's <c>mat4</c> attribute takes it.
    /// </summary>
    private sealed class Batch : IDisposable
    {
        public Matrix4x4[] Items = new Matrix4x4[64];
        public int Count;
        // A few buffers taken in turn, so that a frame never rewrites the one the frame before still draws from.
        private const int Buffers = 3;
        private readonly uint[] _buffers = new uint[Buffers];
        private readonly int[] _capacities = new int[Buffers];
        private int _turn;

        public void Clear() => Count = 0;

        private Matrix4x4[] _last = Array.Empty<Matrix4x4>();
        private int _lastCount;

        /// <summary>Whether the batch holds what it held when last asked; it then remembers what it holds now.</summary>
        public bool Unchanged()
        {
            var now = Items.AsSpan(0, Count);
            bool same = Count == _lastCount && MemoryMarshal.AsBytes(now).SequenceEqual(MemoryMarshal.AsBytes(_last.AsSpan(0, _lastCount)));
            if (same) return true;
            if (_last.Length < Count) _last = new Matrix4x4[Items.Length];
            now.CopyTo(_last);
            _lastCount = Count;
            return false;
        }

        /// <summary>Adds a transform in Raylib space, row-vector layout (<see cref="Space.Mirror"/>), with its colour in place of its last column.</summary>
        public void Add(in Matrix4x4 m, Color c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            ref var x = ref Items[Count++];
            x = m;
            x.M14 = Unit[c.R];
            x.M24 = Unit[c.G];
            x.M34 = Unit[c.B];
            x.M44 = Unit[c.A];
        }

        // A colour channel as a fraction, without a division per instance.
        private static readonly float[] Unit = Enumerable.Range(0, 256).Select(i => i / 255f).ToArray();

        /// <summary>Copies the batch into the next of its vertex buffers, made (or made anew, as large as the array) only when it has grown.</summary>
        public uint Upload()
        {
            _turn = (_turn + 1) % Buffers;
            ref uint buffer = ref _buffers[_turn];
            fixed (Matrix4x4* p = Items)
            {
                if (buffer == 0 || _capacities[_turn] < Count)
                {
                    if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
                    _capacities[_turn] = Items.Length;
                    buffer = Rlgl.LoadVertexBuffer(p, Items.Length * sizeof(Matrix4x4), true);
                }
                else
                {
                    Rlgl.UpdateVertexBuffer(buffer, p, Count * sizeof(Matrix4x4), 0);
                }
            }
            return buffer;
        }

        public void Dispose()
        {
            for (int i = 0; i < Buffers; i++)
            {
                if (_buffers[i] != 0) Rlgl.UnloadVertexBuffer(_buffers[i]);
                _buffers[i] = 0;
                _capacities[i] = 0;
            }
        }
    }
}
