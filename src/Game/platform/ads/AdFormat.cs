namespace Ostrel.Platform.Ads;

/// <summary>The three kinds of ad the mediator serves.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}
