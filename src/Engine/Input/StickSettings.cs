namespace Engine.Input;

/// <summary>How the floating stick turns a finger's travel into a deflection.</summary>
public sealed record StickSettings
{
    /// <summary>How far the knob travels from the stick's centre, in reference units of a 1080 x 1920 screen.</summary>
    public float Radius { get; init; } = 140f;

    /// <summary>Share of the radius, from the centre, in which the deflection is exactly zero (0..1).</summary>
    public float DeadZone { get; init; } = 0.12f;

    /// <summary>
    /// Shape of the response past the dead zone: the deflection's length is t ^ exponent for the
    /// travel t (0..1) measured from the dead zone's edge; 1 is linear, above 1 gentler near the centre.
    /// </summary>
    public float ResponseExponent { get; init; } = 1.3f;

    /// <summary>A finger pulled past the radius drags the stick's centre along behind it.</summary>
    public bool FollowFinger { get; init; } = true;
}
