namespace Engine.Rendering;

/// <summary>One particle to draw this frame.</summary>
public struct ParticleInstance
{
    public System.Numerics.Vector3 Position;
    public float Size;
    public Color Color;
}
