using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// What an effect emits and how its particles live: timing, emission, start values, change over life,
/// forces and shape. Presets (<see cref="ParticlePresets"/>) give a fresh instance each call.
/// </summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds one play emits for.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Start over at the end of each duration until stopped.</summary>
    public bool Looping { get; set; }

    /// <summary>Play as soon as the effect is enabled (an effect object being activated or instantiated).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Most particles alive at once; the pool is this big and no particle is made beyond it.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; }

    public List<ParticleBurst> Bursts { get; set; } = new();

    public FloatRange Lifetime { get; set; } = 1f;

    public FloatRange Speed { get; set; } = 2f;

    /// <summary>Edge length of the cube drawn for a particle, in world units.</summary>
    public FloatRange Size { get; set; } = 0.1f;

    /// <summary>Size at the end of life as a share of the start size (1 keeps it).</summary>
    public float SizeAtEnd { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each start colour is a random mix of <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>When set, each particle takes one of these start colours at random (confetti).</summary>
    public Color[]? Palette { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (0 born, 1 dead), alpha included.</summary>
    public ColorGradient? ColorOverLife { get; set; }

    /// <summary>Share of the physics world's gravity that pulls the particles; negative lifts them.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Share of the velocity lost per second.</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Cone;

    /// <summary>
    /// Above zero, each particle is a flake that tumbles about an axis of its own at up to this many degrees a
    /// second; zero keeps upright cubes.
    /// </summary>
    public float Spin { get; set; }

    /// <summary>A tumbling flake's thickness as a share of its size (1 is a cube).</summary>
    public float Thickness { get; set; } = 1f;

    /// <summary>Main direction of the shape in the effect's own space (its forward by default).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitZ;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>Radius of the sphere shapes, or of the cone's base.</summary>
    public float Radius { get; set; }

    public SimulationSpace Space { get; set; } = SimulationSpace.World;

    /// <summary>A one-line complaint about a value that cannot work, or null.</summary>
    public string? Validate()
    {
        if (!(Duration > 0f)) return $"particle duration must be above zero, not {Duration}";
        if (MaxParticles < 1 || MaxParticles > 100_000) return $"particle capacity must lie within 1..100000, not {MaxParticles}";
        if (RateOverTime < 0f || float.IsNaN(RateOverTime)) return $"particle rate must be zero or more, not {RateOverTime}";
        if (!(Lifetime.Min > 0f) || Lifetime.Max < Lifetime.Min) return $"particle lifetime must be above zero with min <= max, not {Lifetime.Min}..{Lifetime.Max}";
        foreach (var b in Bursts)
        {
            if (b.Count < 0 || b.Time < 0f) return $"particle burst ({b.Time} s, {b.Count}) must have a time and count of zero or more";
        }
        return null;
    }
}
