using Ostrel.Platform.Ads;

namespace Ostrel.App;

/// <summary>Choices of one run that the game itself acts on.</summary>
public sealed record GameLaunchOptions
{
    /// <summary>The built-in player plays through the interface.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Quit cleanly after this many level results, once each result screen is left.</summary>
    public int? MaxLevels { get; init; }

    /// <summary>A new game starts on this level (as the player sees it, from 1); a store that holds a saved game keeps it.</summary>
    public int? StartLevel { get; init; }

    /// <summary>Where one JSON line per level played goes (see <see cref="Report.LevelReport"/>); null writes none.</summary>
    public TextWriter? Report { get; init; }

    /// <summary>The simulated ad network of this run; null reads assets/Catalogues/ads.json.</summary>
    public AdSettings? Ads { get; init; }
}
