using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// The effects the game shows: each call gives fresh settings that can be tuned further.
/// Cones point along the effect object's forward (+Z) unless noted; put the effect where it belongs
/// (the muzzle at the gun's tip facing out, sparks and blood at the hit).
/// </summary>
public static class ParticlePresets
{
    /// <summary>A short yellow flash along the gun's forward, riding with the gun; played per shot.</summary>
    public static ParticleSettings MuzzleFlash() => new()
    {
        PlayOnAwake = false,
        Duration = 0.05f,
        Bursts = { new ParticleBurst(0f, 7) },
        MaxParticles = 16,
        Lifetime = new FloatRange(0.05f, 0.09f),
        Speed = new FloatRange(2f, 6f),
        Size = new FloatRange(0.12f, 0.24f),
        SizeAtEnd = 0.3f,
        StartColor = new Color(255, 236, 120),
        StartColorAlt = new Color(255, 150, 40),
        ColorOverLife = ColorGradient.FadeOut(0.3f),
        Shape = EmitterShape.Cone,
        Angle = 18f,
        Space = SimulationSpace.Local,
    };

    /// <summary>Bright sparks bursting out of a hit and falling.</summary>
    public static ParticleSettings HitSparks() => new()
    {
        PlayOnAwake = false,
        Duration = 0.1f,
        Bursts = { new ParticleBurst(0f, 10) },
        MaxParticles = 24,
        Lifetime = new FloatRange(0.2f, 0.4f),
        Speed = new FloatRange(4f, 8f),
        Size = new FloatRange(0.05f, 0.1f),
        SizeAtEnd = 0.2f,
        StartColor = new Color(255, 220, 90),
        StartColorAlt = new Color(255, 255, 210),
        GravityModifier = 1.5f,
        Shape = EmitterShape.Sphere,
        Space = SimulationSpace.World,
    };

    /// <summary>Dark red drops thrown up and out, falling back down.</summary>
    public static ParticleSettings Blood() => new()
    {
        PlayOnAwake = false,
        Duration = 0.15f,
        Bursts = { new ParticleBurst(0f, 24) },
        MaxParticles = 32,
        Lifetime = new FloatRange(0.5f, 0.9f),
        Speed = new FloatRange(2f, 5f),
        Size = new FloatRange(0.08f, 0.18f),
        SizeAtEnd = 0.5f,
        StartColor = new Color(200, 24, 34),
        StartColorAlt = new Color(120, 0, 12),
        GravityModifier = 2f,
        Shape = EmitterShape.Cone,
        Direction = Vector3.UnitY,
        Angle = 40f,
        Radius = 0.2f,
        Space = SimulationSpace.World,
    };

    /// <summary>A ball of fire that swells, slows, darkens to smoke and fades; plays when its object appears.</summary>
    public static ParticleSettings Explosion() => new()
    {
        PlayOnAwake = true,
        Duration = 0.3f,
        Bursts = { new ParticleBurst(0f, 36), new ParticleBurst(0.08f, 12) },
        MaxParticles = 48,
        Lifetime = new FloatRange(0.5f, 1.1f),
        Speed = new FloatRange(4f, 11f),
        Size = new FloatRange(0.35f, 0.8f),
        SizeAtEnd = 1.4f,
        Palette = [new Color(255, 224, 90), new Color(255, 150, 36), new Color(240, 84, 24)],
        ColorOverLife = new ColorGradient((0f, Color.White), (0.45f, new Color(210, 200, 190)), (1f, new Color(70, 70, 70, 0))),
        GravityModifier = -0.3f,
        Drag = 2.5f,
        Shape = EmitterShape.Sphere,
        Radius = 0.5f,
        Space = SimulationSpace.World,
    };

    /// <summary>
    /// Colourful flakes shot upwards that tumble and fall; plays when its object appears, and every flake is
    /// gone within a second, before any can settle on the ground.
    /// </summary>
    public static ParticleSettings Confetti() => new()
    {
        PlayOnAwake = true,
        Duration = 0.2f,
        RateOverTime = 100f,
        Bursts = { new ParticleBurst(0f, 50) },
        MaxParticles = 120,
        Lifetime = new FloatRange(0.55f, 0.8f),
        Speed = new FloatRange(4f, 7f),
        Size = new FloatRange(0.22f, 0.34f),
        Palette =
        [
            new Color(255, 64, 96), new Color(255, 200, 40), new Color(60, 200, 90),
            new Color(50, 150, 255), new Color(190, 90, 255), new Color(255, 130, 30),
        ],
        ColorOverLife = ColorGradient.FadeOut(0.55f),
        GravityModifier = 1.4f,
        Drag = 1.5f,
        Spin = 900f,
        Thickness = 0.18f,
        Shape = EmitterShape.Cone,
        Direction = Vector3.UnitY,
        Angle = 35f,
        Radius = 0.5f,
        Space = SimulationSpace.World,
    };
}
