using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The on-screen stick: it appears where a finger goes down (unless the finger pressed a button or a
/// scrolling list), follows that finger while it is held, and vanishes when it lifts. Its deflection is
/// zero inside the dead zone, shaped by the response curve past it, and clamped to length 1; while no
/// finger holds it, the keyboard's or a gamepad's stick deflection stands in (the same values).
/// +X is right, +Y up.
/// </summary>
public sealed class FloatingStick
{
    private int _finger = -1;
    private Vector2 _origin;
    private Vector2 _knob;
    private Vector2 _touchAmount;

    public StickSettings Settings { get; set; } = new();

    /// <summary>Whether a finger holds the stick.</summary>
    public bool IsHeld => _finger >= 0;

    /// <summary>The finger that holds it, or -1.</summary>
    public int Finger => _finger;

    /// <summary>The stick's centre in window pixels (where the finger went down, or where it was dragged to).</summary>
    public Vector2 Origin => _origin;

    /// <summary>The knob in window pixels: the finger's place, kept within the radius.</summary>
    public Vector2 Knob => _knob;

    /// <summary>The travel radius in window pixels at the last update.</summary>
    public float RadiusPixels { get; private set; } = 70f;

    /// <summary>The deflection this frame: the finger's while one holds the stick, the keys' or gamepad's otherwise.</summary>
    public Vector2 CurrentAmount { get; private set; }

    /// <summary>
    /// The deflection for a knob at <paramref name="offset"/> pixels from the centre (Y down, as the
    /// window measures), for a stick of <paramref name="radius"/> pixels.
    /// </summary>
    public static Vector2 Response(Vector2 offset, float radius, StickSettings settings)
    {
        if (radius <= 0f) return Vector2.Zero;
        float len = offset.Length();
        float n = MathF.Min(1f, len / radius);
        float dead = Math.Clamp(settings.DeadZone, 0f, 0.99f);
        if (n <= dead || len <= 0f) return Vector2.Zero;
        float t = (n - dead) / (1f - dead);
        float amount = MathF.Pow(t, MathF.Max(0.01f, settings.ResponseExponent));
        var dir = new Vector2(offset.X, -offset.Y) / len;
        return dir * amount;
    }

    /// <summary>Keyboard or gamepad deflection as the stick reports it: kept to length 1.</summary>
    public static Vector2 FromAxis(Vector2 axis)
    {
        float l = axis.Length();
        return l > 1f ? axis / l : axis;
    }

    /// <summary>A finger went down where it may take the stick.</summary>
    internal void Grab(int finger, Vector2 at)
    {
        if (IsHeld) return;
        _finger = finger;
        _origin = at;
        _knob = at;
        _touchAmount = Vector2.Zero;
    }

    internal void Release()
    {
        _finger = -1;
        _touchAmount = Vector2.Zero;
    }

    /// <summary>Follows the holding finger; lifts when it ended or is gone. Called once a frame after the interface took its touches.</summary>
    internal void Update(InputState input, float pixelsPerUnit)
    {
        RadiusPixels = MathF.Max(1f, Settings.Radius * pixelsPerUnit);
        if (IsHeld)
        {
            if (!input.TryGetTouch(_finger, out var touch)) Release();
            else
            {
                var offset = touch.Position - _origin;
                float len = offset.Length();
                if (len > RadiusPixels)
                {
                    if (Settings.FollowFinger) _origin = touch.Position - offset / len * RadiusPixels;
                    offset = offset / len * RadiusPixels;
                }
                _knob = _origin + offset;
                _touchAmount = Response(offset, RadiusPixels, Settings);
                if (touch.Phase == TouchPhase.Ended) Release();
            }
        }
        CurrentAmount = IsHeld ? _touchAmount : FromAxis(input.StickAxis);
    }
}
