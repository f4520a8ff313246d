namespace Ostrel.Platform.Ads;

/// <summary>
/// The ads' waits on the game clock still to run out, by what each waits for (a load, a retry, the gap
/// before the next interstitial, ...). They follow the run's history of ads rather than the level in play,
/// so they may well span a level's end; each one is bounded and ends. A leak check takes this count off the
/// timers it finds armed, so that only what the ads hold is forgiven.
/// </summary>
public sealed class AdWaits
{
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);

    /// <summary>Waits now in flight.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Counts <paramref name="wait"/> (one timer on the game clock) under <paramref name="what"/> until it
    /// ends, run out or cancelled; a wait ended already is not counted. Returns the wait itself.
    /// </summary>
    public Task Track(string what, Task wait)
    {
        if (wait.IsCompleted) return wait;
        Begin(what);
        wait.ContinueWith(static (_, state) =>
        {
            var (waits, what) = ((AdWaits, string))state!;
            waits.End(what);
        }, (this, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return wait;
    }

    /// <summary>Counts a wait under <paramref name="what"/> from now until <see cref="End"/> (for waits awaited in place, with no task).</summary>
    public void Begin(string what)
    {
        Count++;
        _pending[what] = _pending.GetValueOrDefault(what) + 1;
    }

    /// <summary>The wait counted under <paramref name="what"/> by <see cref="Begin"/> has ended.</summary>
    public void End(string what)
    {
        Count--;
        if (--_pending[what] == 0) _pending.Remove(what);
    }

    /// <summary>What the waits in flight wait for, as "what" or "what xN", in order of name.</summary>
    public IReadOnlyList<string> Describe() =>
        _pending.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Value == 1 ? kv.Key : $"{kv.Key} x{kv.Value}").ToList();
}
