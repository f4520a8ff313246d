/*
 * Gives ProbeShot the "ad-banner" scene, which shows the banner alone.
 */
namespace Engine.Raylib.Tests;

public sealed class AdBannerShot() : ProbeShot("ad-banner", 20);
