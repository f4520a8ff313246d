namespace Ostrel.Platform.Ads;

/// <summary>What a rewarded ad pays, as its ad unit is set up: a label and an amount.</summary>
public sealed class AdReward(string label, int amount)
{
    public string Label { get; } = label;

    public int Amount { get; } = amount;
}
