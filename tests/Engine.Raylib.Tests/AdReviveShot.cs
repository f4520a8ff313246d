namespace Engine.Raylib.Tests;

/// <summary>The real game through a death, the revive offer, its rewarded card and the reward (about ten seconds).</summary>
public sealed class AdReviveShot() : ProbeShot("ad-game-revive", 660);
