using System.Numerics;
using Engine;
using Engine.Scene;

namespace Ostrel.Hazards;

/// <summary>
/// Leans a standing blade over its rail towards the camera, which always looks down the level along +Z:
/// whichever way the rail was laid, the disc then turns its face, not its edge, up to the view.
/// </summary>
public sealed class BladeLean : SceneComponent
{
    /// <summary>How far the blade leans, in degrees.</summary>
    public float Degrees { get; set; } = 35f;

    protected override void Start()
    {
        var parent = Transform.Parent;
        var rail = parent == null ? Vector3.UnitX : Rotations.Rotate(parent.Rotation, Vector3.UnitX);
        Transform.LocalRotation = Rotations.Euler(rail.X >= 0f ? Degrees : -Degrees, 0, 0);
    }
}
