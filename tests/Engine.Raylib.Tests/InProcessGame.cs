namespace Engine.Raylib.Tests;

/// <summary>
/// Test classes that run the real game inside the test process through the command line. The game keeps
/// process-wide state (its root, its analytics clients), so two of them at once play each other's game and may
/// never reach their end: these classes take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "in-process game";
}
