/*
 * Keeps no offer history of its own: visibility, counts and dates live in the cells passed through
 * Ctx, which this class reads and writes. The milestone trigger runs the condition check and, if
 * it passes, Show opens the popup and records the offer. Closing leaves the rating unset, so a
 * later launch may ask again, while Rate sets it and ends further offers. Show and Rate do not run
 * the check themselves.
 */
using GameData;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Platform;

namespace Ostrel.RateUs;

/// <summary>
/// Decides at each level start whether to ask for a rating (not rated yet, not asked too often, not yet
/// in this launch, not too soon after the last offer or after start-up), and handles send and close.
/// </summary>
public class RateUsPM : BaseDisposable
{
    public record struct Ctx(
        IReadOnlyReactiveTrigger rateUsMileStoneReached,
        IReadOnlyReactiveEvent<int> onSendRatingButtonClick,
        IReadOnlyReactiveTrigger onCloseButtonClick,
        IReactiveCell<bool> isShown,
        IReactiveCell<bool> wasShownInThisSession,
        IReactiveCell<int> amountOfShows,
        IReactiveCell<bool> ratingWasSet,
        IReactiveCell<DateTime> dateTimeOfLastShow,
        ReactiveEvent<int>? onRatingSet,
        ReactiveTrigger? onRateUsCancel,
        RateUsSettings rateUsSettings);

    private readonly Ctx _ctx;

    public RateUsPM(Ctx ctx)
    {
        _ctx = ctx;
        AddUnsafe(_ctx.rateUsMileStoneReached.Subscribe(() =>
        {
            if (IsShowRateUsConditionPassed()) Show();
        }));
        AddUnsafe(_ctx.onCloseButtonClick.Subscribe(() =>
        {
            _ctx.isShown.Value = false;
            _ctx.onRateUsCancel?.Notify();
        }));
        AddUnsafe(_ctx.onSendRatingButtonClick.SubscribeWithSkip(Rate));
    }

    public bool IsShowRateUsConditionPassed()
    {
        var settings = _ctx.rateUsSettings;
        if (_ctx.ratingWasSet.Value) return false;
        if (_ctx.amountOfShows.Value > settings.maxAmountOfShows) return false;
        if (_ctx.wasShownInThisSession.Value) return false;
        var clock = AppClock.Current;
        var last = _ctx.dateTimeOfLastShow.Value;
        // The zero date means no offer yet and skips the cooldown. With a cooldown of 3600, an
        // offer made 1200 seconds ago gives 1200 < 3600 and blocks this one.
        if (last != default && (clock.Now - last).TotalSeconds < settings.timeCooldownInSeconds) return false;
        return clock.SecondsSinceStartup >= settings.minTimeSinceStartupInSeconds;
    }

    public void Show()
    {
        _ctx.isShown.Value = true;
        _ctx.wasShownInThisSession.Value = true;
        _ctx.dateTimeOfLastShow.Value = AppClock.Current.Now;
        // The count stops at the limit because RateUsProfilePM rejects a stored count above
        // SavedLimits.Max.
        if (_ctx.amountOfShows.Value < SavedLimits.Max) _ctx.amountOfShows.Value += 1;
    }

    public void Rate(int amountOfStars)
    {
        // Only five stars opens the address; another value just marks the rating as set, hides the
        // popup and goes to onRatingSet.
        if (amountOfStars == 5) AddressOpener.Current.Open(_ctx.rateUsSettings.GogglePlayURL);
        _ctx.ratingWasSet.Value = true;
        _ctx.isShown.Value = false;
        _ctx.onRatingSet?.Notify(amountOfStars);
    }
}
