using System.Globalization;

namespace Game.Bench.Proof;

/// <summary>The load average over the last minute when a measure began and when it ended.</summary>
public readonly record struct Load(double Before, double After)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Before:0.0} to {After:0.0}");
}
