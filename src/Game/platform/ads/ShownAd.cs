namespace Ostrel.Platform.Ads;

/// <summary>
/// The full-screen ad on screen: what it advertises, since when, and what its countdown allows. An
/// interstitial can be closed once its countdown ends; a rewarded video can be closed at any time and earns
/// its reward when its countdown ends.
/// </summary>
public sealed class ShownAd
{
    private readonly Func<TimeSpan> _now;

    internal ShownAd(AdFormat format, string unitId, AdCreative creative, TimeSpan countdown, TimeSpan guard, Func<TimeSpan> now)
    {
        Format = format;
        UnitId = unitId;
        Creative = creative;
        Countdown = countdown;
        Guard = guard;
        _now = now;
        StartedAt = now();
    }

    public AdFormat Format { get; }

    public string UnitId { get; }

    public AdCreative Creative { get; }

    /// <summary>Game time at which the ad appeared.</summary>
    public TimeSpan StartedAt { get; }

    /// <summary>Until the close button (interstitial) or the reward (rewarded video).</summary>
    public TimeSpan Countdown { get; }

    /// <summary>How long after it appears the card ignores presses and keys.</summary>
    public TimeSpan Guard { get; }

    public TimeSpan Elapsed => _now() - StartedAt;

    /// <summary>The card has only just appeared: a press beginning now, or a key, is not meant for it.</summary>
    public bool Guarded => Elapsed < Guard;

    /// <summary>Whole seconds left on the countdown, rounded up; 0 once it has ended.</summary>
    public int SecondsLeft => Math.Max(0, (int)Math.Ceiling((Countdown - Elapsed).TotalSeconds - 1e-9));

    public bool CountdownEnded => Elapsed >= Countdown;

    /// <summary>Whether the close control is offered now.</summary>
    public bool CanClose => Format == AdFormat.Rewarded || CountdownEnded;

    /// <summary>A rewarded video that has played long enough: closing it pays the reward.</summary>
    public bool RewardEarned => Format == AdFormat.Rewarded && CountdownEnded;

    /// <summary>How many times the ad was clicked.</summary>
    public int Clicks { get; internal set; }
}
