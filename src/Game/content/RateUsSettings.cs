namespace GameData;

/// <summary>When the game may ask to be rated, and where the store page is (assets/Catalogues/rateus.json).</summary>
public sealed class RateUsSettings
{
    /// <summary>No offer before the application has run this long.</summary>
    public int minTimeSinceStartupInSeconds = 400;

    /// <summary>Minimum time between two offers.</summary>
    public int timeCooldownInSeconds = 86400;

    /// <summary>Offers continue while the number of earlier offers is not greater than this.</summary>
    public int maxAmountOfShows = 3;

    /// <summary>The game's store page, opened on a five-star rating; http or https only.</summary>
    public string? GogglePlayURL;

    // The popup's texts.
    public string title = "";
    public string message = "";
    public string sendLabel = "";
}
