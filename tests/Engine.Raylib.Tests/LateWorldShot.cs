/*
 * Runs the late-world scene for four frames through ProbeShot's checks.
 */
namespace Engine.Raylib.Tests;

public sealed class LateWorldShot() : ProbeShot(LateWorldProbe.Scene, 4);
