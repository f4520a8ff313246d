using System.Numerics;

namespace Ostrel.Content;

/// <summary>
/// The size of each blade on the ground, shared by the blade templates and the level checks. A moving
/// blade slides back and forth along its own X axis by <see cref="Travel"/> either side of its place.
/// </summary>
public static class HazardShapes
{
    /// <summary>Radius of the ground the blade covers at its place, in world units.</summary>
    public static float Radius(LandObstacleType type) => type switch
    {
        LandObstacleType.saw => 0.9f,
        LandObstacleType.sawStatic => 0.9f,
        LandObstacleType.spikes => 1.2f,
        LandObstacleType.spikesStatic => 1.2f,
        LandObstacleType.sawLay => 1.3f,
        LandObstacleType.sawMoveBig => 1.2f,
        LandObstacleType.sawMoveMid => 0.9f,
        _ => 1f,
    };

    /// <summary>
    /// The box that cuts (the blade's trigger), in the blade's own frame: spikes a low square a little inside their
    /// plate, a lying saw a flat square as wide as its disc, a standing saw a slab as long and high as its disc
    /// along its own X axis and thin across it.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) Cut(LandObstacleType type)
    {
        float r = Radius(type);
        return type switch
        {
            LandObstacleType.spikes or LandObstacleType.spikesStatic => (new Vector3(0, 0.4f, 0), new Vector3(2 * r * 0.8f, 0.8f, 2 * r * 0.8f)),
            LandObstacleType.sawLay => (new Vector3(0, 0.3f, 0), new Vector3(2 * r, 0.5f, 2 * r)),
            _ => (new Vector3(0, r * 0.7f, 0), new Vector3(2 * r, 2 * r, 0.5f)),
        };
    }

    /// <summary>How far a moving blade travels either side of its place; 0 for blades that stay put.</summary>
    public static float Travel(LandObstacleType type) => type switch
    {
        LandObstacleType.sawMoveBig => 4f,
        LandObstacleType.sawMoveMid => 2.5f,
        _ => 0f,
    };

    /// <summary>Seconds for one full back-and-forth of a moving blade.</summary>
    public static float Period(LandObstacleType type) => type switch
    {
        LandObstacleType.sawMoveBig => 3.2f,
        LandObstacleType.sawMoveMid => 2.2f,
        _ => 0f,
    };
}
