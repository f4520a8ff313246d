using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.RateUs;

/// <summary>Restores the rating history from the store and writes it back at every change.</summary>
public class RateUsProfilePM : BaseDisposable
{
    /// <summary>
    /// Changing this key would leave existing players' history unfound, and they would be asked
    /// again.
    /// </summary>
    public const string ProfileKey = "RateUsProfile";

    private static readonly JsonTypeInfo<RateUsProfile> StoredForm = StoredJsonTypes.Default.RateUsProfile;

    public record struct Ctx(
        IReactiveCell<int> amountOfShows,
        IReactiveCell<bool> ratingWasSet,
        IReactiveCell<DateTime> dateTimeOfLastShow);

    private readonly Ctx _ctx;

    public RateUsProfilePM(Ctx ctx)
    {
        _ctx = ctx;
        // Loading must precede the subscriptions: ParseProfile sets the cells one at a time, and a
        // save in between would store a half-restored history.
        LoadProfile();
        AddUnsafe(_ctx.amountOfShows.Subscribe(_ => SaveProfile()));
        AddUnsafe(_ctx.ratingWasSet.Subscribe(_ => SaveProfile()));
        AddUnsafe(_ctx.dateTimeOfLastShow.Subscribe(_ => SaveProfile()));
    }

    /// <summary>The stored text of a profile: members in order, no indentation.</summary>
    public static string Serialize(RateUsProfile profile) => JsonSerializer.Serialize(profile, StoredForm);

    public void LoadProfile()
    {
        var profile = StoredProfile.Load<RateUsProfile>(ProfileKey, StoredForm, Impossible);
        if (profile == null) return;
        ParseProfile(profile);
        profile.Dispose();
    }

    /// <summary>Why a stored rating history cannot be gone on from: a count the game never writes, or a date it cannot reach.</summary>
    private static string? Impossible(RateUsProfile profile)
    {
        if (profile.amountOfShows < 0 || profile.amountOfShows > SavedLimits.Max)
            return $"amountOfShows {profile.amountOfShows} is not from 0 to {SavedLimits.Max}";
        // A show lies between the default (never shown) and a date a clock can give; the cool-down subtracts from it.
        if (profile.dateTimeOfLastShow != default && (profile.dateTimeOfLastShow.Year < 2000 || profile.dateTimeOfLastShow.Year > 9000))
            return $"dateTimeOfLastShow {profile.dateTimeOfLastShow:O} is not a date the game writes";
        return null;
    }

    public void ParseProfile(RateUsProfile profile)
    {
        _ctx.amountOfShows.Value = profile.amountOfShows;
        _ctx.ratingWasSet.Value = profile.ratingWasSet;
        _ctx.dateTimeOfLastShow.Value = profile.dateTimeOfLastShow;
    }

    public void SaveProfile()
    {
        var profile = new RateUsProfile
        {
            amountOfShows = _ctx.amountOfShows.Value,
            ratingWasSet = _ctx.ratingWasSet.Value,
            dateTimeOfLastShow = _ctx.dateTimeOfLastShow.Value,
        };
        StoredProfile.Save(ProfileKey, profile, StoredForm);
        profile.Dispose();
    }

    protected override void OnDispose()
    {
        SaveProfile();
        base.OnDispose();
    }
}
