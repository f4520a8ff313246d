namespace Ostrel.Platform.Ads;

/// <summary>Whether a data-protection consent dialog must be shown to this user, as the ad network decides.</summary>
public enum ConsentDialogState
{
    NotDetermined = 0,
    Applies = 1,
    DoesNotApply = 2,
}
