using Engine.Scene;

namespace Engine.Rendering;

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

    private Color _flash;
    private double _flashStart;
    private double _flashEnd;

    /// <summary>Washes the whole view in <paramref name="color"/>, fading out over <paramref name="seconds"/> of game time.</summary>
    public void Flash(Color color, float seconds)
    {
        _flash = color;
        _flashStart = Runtime.Time.Time;
        _flashEnd = _flashStart + Math.Max(1e-3, seconds);
    }

    /// <summary>The colour laid over the view now because of a flash (fully clear when there is none).</summary>
    public Color FlashColor
    {
        get
        {
            double now = Runtime.Time.Time;
            if (now >= _flashEnd || now < _flashStart) return Color.Clear;
            float left = (float)((_flashEnd - now) / (_flashEnd - _flashStart));
            return _flash with { A = (byte)(_flash.A * left) };
        }
    }

    protected internal override void OnEnable() => Runtime.Rendering.Cameras.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Cameras.Remove(this);
}
