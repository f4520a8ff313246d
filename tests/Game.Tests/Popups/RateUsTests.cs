/*
 * Checks when the rating popup is offered, what its buttons do and what is stored, on a fake clock
 * that lets days pass at once. Launch starts the feature anew over the store of the test's one
 * rig; LevelStartsAfter then moves the clock, fires the milestone and tells whether the popup is
 * up. An offer depends on the time since launch, the time since the last offer, the number of
 * offers made and whether a rating was sent.
 */
using GameData;
using Ostrel.External;
using Ostrel.RateUs;

namespace Game.Tests.Popups;

public class RateUsTests : IDisposable
{
    private const string Store = "https://rescue-run.example/store";

    private readonly PopupRig _rig = new();
    private readonly ReactiveTrigger _milestone = new();
    private readonly ReactiveEvent<int> _ratingSet = new(0);
    private readonly ReactiveTrigger _cancel = new();
    private readonly List<int> _ratings = new();
    private int _cancels;
    private RateUsEntity? _entity;
    private ReactiveCell<bool> _shown = new(false);

    public RateUsTests()
    {
        // The event starts out holding 0; skipping that value keeps the list to ratings really
        // sent, which the tests compare exactly.
        _ratingSet.SubscribeWithSkip(_ratings.Add);
        _cancel.Subscribe(() => _cancels++);
    }

    private static RateUsSettings Defaults => new() { GogglePlayURL = Store, title = "Having fun?", sendLabel = "Send" };

    private RateUsView View => _entity!.View!;

    /// <summary>One launch of the application: a fresh start-up time and a fresh feature over the same store.</summary>
    private void Launch()
    {
        _entity?.Dispose();
        _rig.Step();
        // Restarts the start-up time before the entity is built, so the 400 second delay counts
        // from here. The clock itself and the store run on, so the cooldown keeps counting across
        // launches.
        _rig.Relaunch();
        _shown = new ReactiveCell<bool>(false);
        var settings = Defaults;
        _entity = new RateUsEntity(new RateUsEntity.Ctx(
            _milestone, _ratingSet, _shown, _cancel, _rig.Root, RateUsTemplate.Create(settings), settings));
    }

    /// <summary>
    /// The clock moves before the milestone fires, so the feature decides by the new time. The
    /// result is the cell's present value: a popup still up from an earlier call also gives true,
    /// so a test that asks twice in one launch must clear _shown in between.
    /// </summary>
    private bool LevelStartsAfter(double seconds)
    {
        _rig.Time.Advance(TimeSpan.FromSeconds(seconds));
        _milestone.Notify();
        _rig.Step();
        return _shown.Value;
    }

    private string Stored => _rig.Runtime.Store.GetString(RateUsProfilePM.ProfileKey);

    private bool[] FilledStars => View.rateStarButtons.Select(s => s.activeStar.ActiveSelf).ToArray();

    [Fact]
    public void A_fresh_install_is_asked_once_per_launch_and_only_after_the_start_up_delay()
    {
        Launch();
        Assert.Equal("{\"amountOfShows\":0,\"ratingWasSet\":false,\"dateTimeOfLastShow\":\"0001-01-01T00:00:00\"}", Stored);
        Assert.False(View.viewRoot.ActiveSelf);

        // 399 seconds fall one short and the next single second makes 400, so the delay counts as
        // passed at exactly 400.
        Assert.False(LevelStartsAfter(399));
        Assert.True(LevelStartsAfter(1));
        Assert.True(View.viewRoot.ActiveSelf);
        _shown.Value = false;
        Assert.False(LevelStartsAfter(5000));

        // The stored time is that of the offer, not of the later refused start: 10:00:00 plus 400
        // seconds is 10:06:40. The fraction and the offset may vary.
        Assert.Matches("^\\{\"amountOfShows\":1,\"ratingWasSet\":false,\"dateTimeOfLastShow\":\"2026-12-24T10:06:40(\\.\\d{1,7})?[+-]\\d\\d:\\d\\d\"\\}$", Stored);
    }

    [Theory]
    [InlineData(86399, false)]
    [InlineData(86400, true)]
    [InlineData(200000, true)]
    public void A_later_launch_is_asked_again_only_once_the_cooldown_has_passed(int secondsAfterOffer, bool asked)
    {
        Launch();
        Assert.True(LevelStartsAfter(400));

        // The next launch's first level start comes secondsAfterOffer after the offer, past its own start-up delay.
        _rig.Time.Advance(TimeSpan.FromSeconds(secondsAfterOffer - 400));
        Launch();
        // With 86400 the clock moved 86000 seconds before the launch, and these 400 bring it to
        // exactly one cooldown, which is enough. With 86399 it ends one second short.
        Assert.Equal(asked, LevelStartsAfter(400));
    }

    [Fact]
    public void Four_offers_are_made_with_a_limit_of_three_and_no_fifth()
    {
        int offers = 0;
        for (int launch = 0; launch < 6; launch++)
        {
            Launch();
            // A full day before each level start covers both the start-up delay and the cooldown,
            // so only the count can stop an offer. Stored counts of 0, 1, 2 and 3 still pass a
            // limit of three; 4 does not.
            if (LevelStartsAfter(86400)) offers++;
        }
        Assert.Equal(4, offers);
        Assert.StartsWith("{\"amountOfShows\":4,", Stored);
    }

    [Fact]
    public void Choosing_a_star_fills_the_stars_up_to_it_and_shows_the_send_button()
    {
        Launch();
        Assert.True(LevelStartsAfter(400));
        Assert.Equal([false, false, false, false, false], FilledStars);
        Assert.False(View.sendRatingButton.SceneObject.ActiveSelf);

        _rig.Tap(View.rateStarButtons[2].button);
        Assert.Equal([true, true, true, false, false], FilledStars);
        Assert.True(View.sendRatingButton.SceneObject.ActiveSelf);

        // Choosing a lower star must also empty the ones above it, here the second and third.
        _rig.Tap(View.rateStarButtons[0].button);
        Assert.Equal([true, false, false, false, false], FilledStars);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void Sending_a_rating_reports_it_ends_the_offers_and_only_five_stars_open_the_store(int stars, bool storeOpened)
    {
        Launch();
        Assert.True(LevelStartsAfter(400));

        // Ratings count from 1 and the buttons from 0, so a rating of 3 is the button at index 2.
        _rig.Tap(View.rateStarButtons[stars - 1].button);
        _rig.Tap(View.sendRatingButton);

        Assert.False(_shown.Value);
        Assert.False(View.viewRoot.ActiveSelf);
        Assert.Equal([stars], _ratings);
        Assert.Equal(storeOpened ? [Store] : [], _rig.Opened);
        Assert.Contains("\"ratingWasSet\":true", Stored);

        // Thirty days are far past the cooldown and only one offer was made, so the stored rating
        // alone holds the popup back.
        _rig.Time.Advance(TimeSpan.FromDays(30));
        Launch();
        Assert.False(LevelStartsAfter(400));
    }

    [Fact]
    public void Closing_without_rating_cancels_and_a_later_launch_asks_again_with_no_star_chosen()
    {
        Launch();
        Assert.True(LevelStartsAfter(400));
        _rig.Tap(View.rateStarButtons[3].button);

        // A star is chosen but not sent, so closing has to drop it: one cancel, no rating.
        _rig.Tap(View.closeButton);

        Assert.False(_shown.Value);
        Assert.Equal(1, _cancels);
        Assert.Empty(_ratings);

        _rig.Time.Advance(TimeSpan.FromDays(1));
        Launch();
        Assert.True(LevelStartsAfter(400));
        Assert.Equal(0, View.ChosenStars);
        Assert.False(View.sendRatingButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_stored_profile_that_cannot_be_read_is_kept_aside_and_the_defaults_used()
    {
        // The text has a word where a number belongs and lacks its closing brace, so it cannot be
        // read as a profile.
        _rig.Runtime.Store.SetString(RateUsProfilePM.ProfileKey, "{\"amountOfShows\":\"many\"");
        // Marks the log first, so that the single line expected below is one that this launch
        // wrote.
        _rig.Engine.MarkLog();

        Launch();

        Assert.Equal("{\"amountOfShows\":\"many\"", _rig.Runtime.Store.GetString(RateUsProfilePM.ProfileKey + ".damaged"));
        Assert.Single(_rig.Engine.NewLogLines(), l => l.Contains("RateUsProfile.damaged"));
        // With the defaults in place no earlier offer is on record, so the usual 400 seconds are
        // enough.
        Assert.True(LevelStartsAfter(400));
    }

    public void Dispose()
    {
        _entity?.Dispose();
        _rig.Dispose();
    }
}
