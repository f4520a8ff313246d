namespace Engine.Raylib.Tests;

/// <summary>The probe's layout scene: ground, two boxes, a badge and a label.</summary>
public sealed class LayoutShot() : ProbeShot("layout", 5);
