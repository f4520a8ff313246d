namespace Ostrel.Platform.Ads;

/// <summary>Where a banner sits in the window.</summary>
public enum BannerPosition
{
    TopCenter = 0,
    BottomCenter = 1,
}
