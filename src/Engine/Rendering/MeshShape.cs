namespace Engine.Rendering;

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
