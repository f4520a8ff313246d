/*
 * Hands the base fixture the screen ad-rewarded and the number 20.
 */
namespace Engine.Raylib.Tests;

public sealed class AdRewardedShot() : ProbeShot("ad-rewarded", 20);
