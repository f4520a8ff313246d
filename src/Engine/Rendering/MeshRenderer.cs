namespace Engine;

/// <summary>The primitive shapes the renderer draws; each is unit-sized and centred on its object.</summary>
public enum MeshShape
{
    /// <summary>1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 2 along Y, like a standing body.</summary>
    Capsule,
    /// <summary>Diameter 1, height 1 along Y.</summary>
    Cylinder,
    /// <summary>1 x 1 in X and Z, facing +Y.</summary>
    Plane,
}

/// <summary>Draws one flat-coloured, lit primitive at its object's world transform.</summary>
public sealed class MeshRenderer : SceneComponent
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether it darkens what lies below it.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Static parts (level geometry) may be merged into one mesh by the renderer.</summary>
    public bool IsStatic { get; set; }

    protected internal override void OnEnable() => Runtime.Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Renderers.Remove(this);
}

/// <summary>The view the renderer draws the 3D world through. The newest enabled camera wins.</summary>
public sealed class Camera : SceneComponent
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 500f;

    public Color Background { get; set; } = new(64, 160, 220);

    /// <summary>Which extra textures the camera is asked to render besides the picture.</summary>
    public DepthTextureMode DepthTextureMode { get; set; }

    private float _shakeAmplitude;
    private double _shakeStart;
    private double _shakeEnd;

    /// <summary>Jolts the view for <paramref name="seconds"/> of game time, at most <paramref name="amplitude"/> units, fading out.</summary>
    public void Shake(float amplitude, float seconds)
    {
        double now = Runtime.Time.Time;
        if (now < _shakeEnd && _shakeAmplitude > amplitude) return;
        _shakeAmplitude = amplitude;
        _shakeStart = now;
        _shakeEnd = now + seconds;
    }

    /// <summary>Where the view stands off its transform now because of a shake (zero when calm).</summary>
    public System.Numerics.Vector3 ShakeOffset
    {
        get
        {
            double now = Runtime.Time.Time;
            if (now >= _shakeEnd) return System.Numerics.Vector3.Zero;
            float left = (float)((_shakeEnd - now) / Math.Max(1e-6, _shakeEnd - _shakeStart));
            float t = (float)(now - _shakeStart) * 60f;
            float a = _shakeAmplitude * left;
            return new System.Numerics.Vector3(MathF.Sin(t * 2.3f) * a, MathF.Cos(t * 3.1f) * a * 0.6f, 0f);
        }
    }

    protected internal override void OnEnable() => Runtime.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Cameras.Remove(this);
}

/// <summary>The sun: light along the object's forward (+Z) direction, with a soft ambient fill.</summary>
public sealed class DirectionalLight : SceneComponent
{
    public Color Color { get; set; } = new(255, 250, 235);

    /// <summary>Share of the light that reaches faces turned away from the sun (0..1).</summary>
    public float Ambient { get; set; } = 0.45f;

    protected internal override void OnEnable() => Runtime.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Lights.Remove(this);
}

/// <summary>One particle to draw this frame.</summary>
public struct ParticleInstance
{
    public System.Numerics.Vector3 Position;
    public float Size;
    public Color Color;
}

/// <summary>What the renderer draws: filled by the components themselves as they are enabled.</summary>
public sealed class RenderRegistry
{
    public SlotList<MeshRenderer> Renderers { get; } = new();

    public SlotList<Camera> Cameras { get; } = new();

    public SlotList<DirectionalLight> Lights { get; } = new();

    /// <summary>Interface canvases, drawn over the 3D world (see Engine.UI.UILayout).</summary>
    public SlotList<UI.UICanvas> Canvases { get; } = new();

    /// <summary>Live particles of every effect, refilled each frame by the particle system; drawn as small lit cubes.</summary>
    public List<ParticleInstance> Particles { get; } = new();

    /// <summary>The camera drawn through: the last enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? last = null;
            foreach (var c in Cameras) last = c;
            return last;
        }
    }

    public DirectionalLight? Sun
    {
        get
        {
            foreach (var l in Lights) return l;
            return null;
        }
    }
}
