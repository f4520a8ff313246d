// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>The blades lying about a level: saws and spikes, still or moving.</summary>
public enum LandObstacleType
{
    spikes = 0,
    saw = 1,
    sawStatic = 2,
    spikesStatic = 3,
    sawLay = 4,
    sawMoveBig = 5,
    sawMoveMid = 6,
}
