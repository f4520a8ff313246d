using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Resources;

namespace Ostrel.Platform.Ads;

/// <summary>
/// The ad set-up of the game (assets/Catalogues/ads.json): the mediator's key and the three ad units, and
/// how the simulated ad network behaves on this machine (fill, load times, consent verdict, connection,
/// how long the cards stay up). Editing the file next to the program changes the next run.
/// </summary>
public sealed partial class AdSettings
{
    /// <summary>Handed to the mediator before it is initialised: 86 letters, digits, '-' or '_'.</summary>
    public string sdkKey = "";

    /// <summary>Ad units: 16 lowercase hexadecimal digits each.</summary>
    public string bannerAdUnitId = "";
    public string interstitialAdUnitId = "";
    public string rewardedAdUnitId = "";

    /// <summary>How long initialising takes.</summary>
    public int initMilliseconds = 300;

    /// <summary>A load takes this long plus a seeded share of the jitter.</summary>
    public int loadMilliseconds = 1200;
    public int loadJitterMilliseconds = 800;

    /// <summary>"always" fills every load, "never" fails every load, "flaky" fills with the chance <see cref="fillRate"/>.</summary>
    public string fill = "always";
    public double fillRate = 0.7;

    /// <summary>The chance that showing a ready full-screen ad fails to display.</summary>
    public double showFailRate;

    /// <summary>
    /// The consent verdict reported at initialisation: "notDetermined", "applies", "doesNotApply", or "auto"
    /// (by the territory of the user's locale, see <see cref="ConsentTerritories"/>).
    /// </summary>
    public string consentDialog = "auto";

    /// <summary>"system" asks the operating system; "online" and "offline" force the answer.</summary>
    public string connection = "system";

    /// <summary>A shown banner loads a new ad this often.</summary>
    public int bannerRefreshSeconds = 30;

    /// <summary>An interstitial's close button appears after this long.</summary>
    public int interstitialCloseSeconds = 5;

    /// <summary>A rewarded video must play this long to earn its reward; it can be closed at any time.</summary>
    public int rewardedSeconds = 10;

    /// <summary>
    /// A full-screen card ignores presses that begin, and key presses made, this long after it appears (on
    /// the game clock), so a double tap meant for the screen under it is no click on the ad.
    /// </summary>
    public int cardGuardMilliseconds = 400;

    /// <summary>What a rewarded ad pays, as the ad unit reports it (the game pays its own reward).</summary>
    public string rewardLabel = "coins";
    public int rewardAmount = 1;

    /// <summary>The fill rule read from <see cref="fill"/>.</summary>
    public AdFill Fill => fill switch
    {
        "always" => AdFill.Always,
        "never" => AdFill.Never,
        "flaky" => AdFill.Flaky,
        _ => throw new AssetException($"{AdMediator.SettingsFile}: fill must be \"always\", \"never\" or \"flaky\", not \"{fill}\""),
    };

    /// <summary>The verdict read from <see cref="consentDialog"/> for a user of <paramref name="territory"/> (a code such as "DE", or null).</summary>
    public ConsentDialogState ConsentDialogFor(string? territory) => consentDialog switch
    {
        "notDetermined" => ConsentDialogState.NotDetermined,
        "applies" => ConsentDialogState.Applies,
        "doesNotApply" => ConsentDialogState.DoesNotApply,
        "auto" => ConsentTerritories.Verdict(territory),
        _ => throw new AssetException($"{AdMediator.SettingsFile}: consentDialog must be \"auto\", \"notDetermined\", \"applies\" or \"doesNotApply\", not \"{consentDialog}\""),
    };

    /// <summary>The forced connection answer, or null to ask the system.</summary>
    public bool? ForcedConnection => connection switch
    {
        "system" => null,
        "online" => true,
        "offline" => false,
        _ => throw new AssetException($"{AdMediator.SettingsFile}: connection must be \"system\", \"online\" or \"offline\", not \"{connection}\""),
    };

    /// <summary>Checks every field; a bad one is named in a one-line <see cref="AssetException"/>.</summary>
    public AdSettings Validate()
    {
        if (!SdkKeyForm().IsMatch(sdkKey ?? "")) Fail("sdkKey must be 86 letters, digits, '-' or '_'");
        CheckUnit(nameof(bannerAdUnitId), bannerAdUnitId);
        CheckUnit(nameof(interstitialAdUnitId), interstitialAdUnitId);
        CheckUnit(nameof(rewardedAdUnitId), rewardedAdUnitId);
        if (bannerAdUnitId == interstitialAdUnitId || bannerAdUnitId == rewardedAdUnitId || interstitialAdUnitId == rewardedAdUnitId)
        {
            Fail("the three ad units must differ");
        }
        CheckRange(nameof(initMilliseconds), initMilliseconds, 0, 60_000);
        CheckRange(nameof(loadMilliseconds), loadMilliseconds, 0, 60_000);
        CheckRange(nameof(loadJitterMilliseconds), loadJitterMilliseconds, 0, 60_000);
        CheckRange(nameof(bannerRefreshSeconds), bannerRefreshSeconds, 1, 3600);
        CheckRange(nameof(interstitialCloseSeconds), interstitialCloseSeconds, 0, 600);
        CheckRange(nameof(rewardedSeconds), rewardedSeconds, 0, 600);
        CheckRange(nameof(cardGuardMilliseconds), cardGuardMilliseconds, 0, 5000);
        CheckRange(nameof(rewardAmount), rewardAmount, 0, int.MaxValue);
        CheckChance(nameof(fillRate), fillRate);
        CheckChance(nameof(showFailRate), showFailRate);
        _ = Fill;
        _ = ConsentDialogFor(null);
        _ = ForcedConnection;
        return this;
    }

    /// <summary>A copy to change (tests and tools set up one run's network this way).</summary>
    public AdSettings Copy() => (AdSettings)MemberwiseClone();

    private static void CheckUnit(string name, string? value)
    {
        if (!AdUnitForm().IsMatch(value ?? "")) Fail($"{name} must be 16 lowercase hexadecimal digits");
    }

    private static void CheckRange(string name, int value, int min, int max)
    {
        if (value < min || value > max)
        {
            Fail(string.Create(CultureInfo.InvariantCulture, $"{name} must lie between {min} and {max}, not {value}"));
        }
    }

    private static void CheckChance(string name, double value)
    {
        if (!(value >= 0 && value <= 1)) Fail(string.Create(CultureInfo.InvariantCulture, $"{name} must lie between 0 and 1, not {value}"));
    }

    private static void Fail(string what) => throw new AssetException($"{AdMediator.SettingsFile}: {what}");

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyForm();

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex AdUnitForm();
}
