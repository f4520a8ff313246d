/*
 * Gives ProbeShot the "ad-interstitial" scene, its close button already up.
 */
namespace Engine.Raylib.Tests;

public sealed class AdInterstitialShot() : ProbeShot("ad-interstitial", 20);
