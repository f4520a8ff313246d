using Engine;
using Game.Tests.Framework;
using GameData;
using Microsoft.Extensions.Time.Testing;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.RateUs;

namespace Game.Tests.Popups;

public class RateUsTests : IDisposable
{
    private static readonly DateTimeOffset Christmas = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);

    private readonly EngineFixture _engine = new();
    private readonly FakeTimeProvider _time = new(Christmas);
    private readonly ReactiveTrigger _milestone = new();
    private readonly ReactiveEvent<int> _ratingSet = new(0);
    private readonly ReactiveTrigger _cancel = new();
    private readonly List<int> _ratings = new();
    private int _cancels;
    private RateUsEntity? _entity;
    private ReactiveCell<bool> _shown = new(false);

    public RateUsTests()
    {
        _ratingSet.SubscribeWithSkip(_ratings.Add);
        _cancel.Subscribe(() => _cancels++);
        AddressOpener.Current.Launch = _ => true;
    }

    private static RateUsSettings Defaults => new() { GogglePlayURL = "https://rescue-run.example/store" };

    /// <summary>One launch of the application: a fresh clock start and a fresh feature over the same store.</summary>
    private void Launch(RateUsSettings? settings = null)
    {
        _entity?.Dispose();
        AppClock.Use(_engine.Runtime, _time);
        _shown = new ReactiveCell<bool>(false);
        _entity = new RateUsEntity(new RateUsEntity.Ctx(
            _milestone, _ratingSet, _shown, _cancel, null, new Template("RateUsView", _ => { }), settings ?? Defaults));
    }

    private bool LevelStartsAfter(double seconds)
    {
        _time.Advance(TimeSpan.FromSeconds(seconds));
        _milestone.Notify();
        return _shown.Value;
    }

    private string Stored => _engine.Runtime.Store.GetString(RateUsProfilePM.ProfileKey);

    [Fact]
    public void A_fresh_install_is_asked_once_per_launch_and_only_after_the_start_up_delay()
    {
        Launch();
        Assert.Equal("{\"amountOfShows\":0,\"ratingWasSet\":false,\"dateTimeOfLastShow\":\"0001-01-01T00:00:00\"}", Stored);

        Assert.False(LevelStartsAfter(399));
        Assert.True(LevelStartsAfter(1));
        _shown.Value = false;
        Assert.False(LevelStartsAfter(5000));

        Assert.StartsWith("{\"amountOfShows\":1,\"ratingWasSet\":false,\"dateTimeOfLastShow\":\"2026-12-24T", Stored);
    }

    [Theory]
    [InlineData(86399, false)]
    [InlineData(86400, true)]
    [InlineData(200000, true)]
    public void A_later_launch_is_asked_again_only_once_the_cooldown_has_passed(int secondsLater, bool asked)
    {
        Launch();
        Assert.True(LevelStartsAfter(400));
        _entity!.Dispose();

        // The next launch starts secondsLater after the offer, minus the start-up delay it must wait anyway.
        _time.Advance(TimeSpan.FromSeconds(secondsLater - 400));
        Launch();
        Assert.Equal(asked, LevelStartsAfter(400));
    }

    [Fact]
    public void Four_offers_are_made_with_a_limit_of_three_and_no_fifth()
    {
        var offers = 0;
        for (int launch = 0; launch < 6; launch++)
        {
            Launch();
            if (LevelStartsAfter(86400)) offers++;
        }
        Assert.Equal(4, offers);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(5, true)]
    public void Sending_a_rating_reports_it_ends_the_offers_and_only_five_stars_open_the_store(int stars, bool storeOpened)
    {
        Launch();
        Assert.True(LevelStartsAfter(400));

        _entity!.Pm!.Rate(stars);

        Assert.False(_shown.Value);
        Assert.Equal([stars], _ratings);
        Assert.Equal(storeOpened ? ["https://rescue-run.example/store"] : [], AddressOpener.Current.Opened);
        Assert.Contains("\"ratingWasSet\":true", Stored);

        _time.Advance(TimeSpan.FromDays(30));
        Launch();
        Assert.False(LevelStartsAfter(400));
    }

    [Fact]
    public void Closing_without_rating_cancels_and_leaves_offers_for_a_later_launch()
    {
        Launch();
        Assert.True(LevelStartsAfter(400));

        _entity!.CloseClicked.Notify();

        Assert.False(_shown.Value);
        Assert.Equal(1, _cancels);
        Assert.Empty(_ratings);

        _time.Advance(TimeSpan.FromDays(1));
        Launch();
        Assert.True(LevelStartsAfter(400));
    }

    [Fact]
    public void A_stored_profile_that_cannot_be_read_is_kept_aside_and_the_defaults_used()
    {
        _engine.Runtime.Store.SetString(RateUsProfilePM.ProfileKey, "{\"amountOfShows\":\"many\"");
        _engine.MarkLog();

        Launch();

        Assert.Equal("{\"amountOfShows\":\"many\"", _engine.Runtime.Store.GetString(RateUsProfilePM.ProfileKey + ".damaged"));
        Assert.Single(_engine.NewLogLines(), l => l.Contains("RateUsProfile.damaged"));
        Assert.True(LevelStartsAfter(400));
    }

    public void Dispose()
    {
        _entity?.Dispose();
        _engine.Dispose();
    }
}
