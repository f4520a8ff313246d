namespace Ostrel.Platform.Ads;

/// <summary>How the simulated ad network answers loads.</summary>
public enum AdFill
{
    Always = 0,
    Never = 1,
    Flaky = 2,
}
