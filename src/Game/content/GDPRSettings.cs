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
