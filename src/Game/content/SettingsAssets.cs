using Ostrel.Content;

namespace GameData;

/// <summary>The consent popup's settings (assets/Catalogues/gdpr.json).</summary>
public sealed class GDPRSettings
{
    /// <summary>Opened by the terms link; http or https only.</summary>
    public string termsOfServiceURL = "";

    /// <summary>Opened by the privacy link; http or https only.</summary>
    public string privatePolicyURL = "";

    /// <summary>Shown at the top of the popup.</summary>
    public Sprite logo = new("", Engine.Rendering.Color.White);

    // The popup's texts.
    public string title = "";
    public string message = "";
    public string termsLabel = "";
    public string privacyLabel = "";
    public string acceptLabel = "";
}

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
