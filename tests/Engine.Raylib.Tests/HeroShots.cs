namespace Engine.Raylib.Tests;

/// <summary>Runs the game once per hero scene in a real window and keeps each screenshot.</summary>
public sealed class HeroShots() : ProbeShots("hero")
{
    /// <summary>The boat sails 500 ms after boarding: by 60 frames it is off, the scene held still with the confetti flying.</summary>
    public Screenshot Of(string scene) => Take(scene, scene == "hero-boat" ? 60 : 18).Shot;
}
