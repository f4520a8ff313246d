// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>What a rewarded video is watched for; the name is reported as the ad "placement".</summary>
public enum VideoPlacement
{
    shopMoneyAdd = 0,
    revive = 1,
    x3 = 2,
}
