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
