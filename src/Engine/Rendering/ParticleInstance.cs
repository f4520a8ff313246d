using System.Numerics;

namespace Engine.Rendering;

/// <summary>One particle to draw this frame.</summary>
public struct ParticleInstance
{
    public Vector3 Position;
    public float Size;
    public Color Color;

    /// <summary>Whether the particle is a turned flake (<see cref="Rotation"/>, <see cref="Thickness"/>) rather than an upright cube.</summary>
    public bool Turned;
    public Quaternion Rotation;

    /// <summary>A flake's thickness as a share of its size.</summary>
    public float Thickness;
}
