namespace Engine.Raylib.Tests;

/// <summary>Runs the game once per look scene in a real window and keeps each screenshot.</summary>
public sealed class LookShots() : ProbeShots("look")
{
    public Screenshot Of(string scene) => Take(scene, 50).Shot;
}
