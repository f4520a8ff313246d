namespace Engine.Raylib.Tests;

/// <summary>Runs the game once per interface screen in a real window and keeps each screenshot.</summary>
public sealed class HudShots() : ProbeShots("hud")
{
    /// <summary>The screenshot of a screen after 40 frames, when the result card has popped in fully.</summary>
    public Screenshot Of(string screen) => Take(screen, 40).Shot;
}
