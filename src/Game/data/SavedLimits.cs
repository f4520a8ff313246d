using Engine.Core;

namespace Ostrel.Data;

/// <summary>
/// The one range of every counter the game saves (level, level starts, coins, popup counts): the loader refuses a
/// record beyond it, so every writer keeps to it. Far from the int's end, so counting on never wraps round.
/// </summary>
public static class SavedLimits
{
    public const int Max = 1_000_000_000;

    /// <summary><paramref name="value"/> + <paramref name="amount"/>, held at <see cref="Max"/> (said in one log line when it is).</summary>
    public static int Add(int value, int amount, string what)
    {
        long sum = (long)value + amount;
        if (sum <= Max) return (int)Math.Max(0, sum);
        EngineRuntime.Current.Log.Warning($"{what} {value} + {amount} would pass the limit of {Max}; held at {Max}");
        return Max;
    }
}
