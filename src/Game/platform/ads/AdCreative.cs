using Engine.Rendering;

namespace Ostrel.Platform.Ads;

/// <summary>
/// The advertised product of one simulated ad: a made-up app drawn by code as an icon of two colours,
/// a name, a line of praise and a call to action.
/// </summary>
public sealed class AdCreative(string title, string tagline, string action, Color primary, Color secondary, int rating)
{
    /// <summary>The products the simulated network advertises; all invented.</summary>
    public static readonly IReadOnlyList<AdCreative> Catalogue =
    [
        new("Turbo Snail Rally", "Drift the slowest racers in the garden", "Install", Color.FromHex("#3cb44b"), Color.FromHex("#ffe119"), 5),
        new("Lagoon Bakery", "Bake, serve and expand your beach café", "Play now", Color.FromHex("#f58231"), Color.FromHex("#fff4e0"), 4),
        new("Pebble Towers", "Stack stones, beat the tide, 300 levels", "Install", Color.FromHex("#4363d8"), Color.FromHex("#a9d6ff"), 5),
        new("Kelp Kingdom", "Grow an underwater empire with friends", "Get it", Color.FromHex("#1a9e8f"), Color.FromHex("#b8f2e6"), 4),
        new("Moon Ferry", "Carry passengers between tiny planets", "Play free", Color.FromHex("#7b4fd6"), Color.FromHex("#f0e6ff"), 5),
        new("Crab Courier", "Deliver parcels along the busiest shore", "Install", Color.FromHex("#e6194b"), Color.FromHex("#ffd8d8"), 4),
    ];

    public string Title { get; } = title;

    public string Tagline { get; } = tagline;

    /// <summary>The label of the card's main button.</summary>
    public string Action { get; } = action;

    public Color Primary { get; } = primary;

    public Color Secondary { get; } = secondary;

    /// <summary>Stars shown under the name, 1 to 5.</summary>
    public int Rating { get; } = rating;
}
