namespace Engine.Raylib.Tests;

/// <summary>Runs the game once per comfort screen in a real window and keeps each screenshot with what the game printed.</summary>
public sealed class ComfortShots() : ProbeShots("comfort")
{
    public (Screenshot Shot, string Output) Of(string screen) => Take(screen, 60);
}
