namespace Engine.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitterShape
{
    /// <summary>From one point, within <see cref="ParticleSettings.Angle"/> degrees of <see cref="ParticleSettings.Direction"/>.</summary>
    Cone,
    /// <summary>From a ball of <see cref="ParticleSettings.Radius"/>, outwards in every direction.</summary>
    Sphere,
    /// <summary>Like the sphere, but only to the side of <see cref="ParticleSettings.Direction"/>.</summary>
    Hemisphere,
}
