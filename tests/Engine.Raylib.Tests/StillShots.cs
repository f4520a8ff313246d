namespace Engine.Raylib.Tests;

/// <summary>The probe's still layout scene with its pictures kept and drawn anew every frame, and the moving stress scene.</summary>
public sealed class StillShots() : ProbeShots("still")
{
    public (Screenshot Shot, string Output) Of(string scene) => Take(scene, 90);
}
