namespace Ostrel.Content;

/// <summary>The game's physics layers.</summary>
public static class Layers
{
    /// <summary>Islands, walkways and piers: what characters stand on.</summary>
    public const int Ground = 8;

    /// <summary>The player while alive.</summary>
    public const int Player = 9;

    /// <summary>Walls, solid props, shore barriers and other static blockers.</summary>
    public const int Obstacle = 10;

    /// <summary>The player once dead (the ragdoll).</summary>
    public const int DeadPlayer = 11;
}
