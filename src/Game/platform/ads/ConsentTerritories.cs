namespace Ostrel.Platform.Ads;

/// <summary>
/// Where a data-protection consent dialog applies, as the simulated mediation answers it on "auto": the
/// European Economic Area (the European Union's members, Iceland, Liechtenstein and Norway), the United
/// Kingdom and Switzerland.
/// </summary>
public static class ConsentTerritories
{
    private static readonly HashSet<string> Applies =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT",
        "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
        "IS", "LI", "NO",
        "GB", "CH",
    ];

    /// <summary>The verdict for a territory code ("DE"): it applies there, it does not elsewhere, and is not determined without one.</summary>
    public static ConsentDialogState Verdict(string? territory) =>
        string.IsNullOrEmpty(territory) ? ConsentDialogState.NotDetermined
        : Applies.Contains(territory.ToUpperInvariant()) ? ConsentDialogState.Applies
        : ConsentDialogState.DoesNotApply;
}
