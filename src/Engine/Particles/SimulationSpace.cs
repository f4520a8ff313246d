namespace Engine.Particles;

/// <summary>Which space live particles move in.</summary>
public enum SimulationSpace
{
    /// <summary>They ride along with the effect's object (a muzzle flash on a moving gun).</summary>
    Local,
    /// <summary>Once out, they stay where the world puts them (blood, sparks, smoke).</summary>
    World,
}
