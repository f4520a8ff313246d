namespace Ostrel.Platform.Ads;

/// <summary>What the mediator reports once it is initialised.</summary>
public sealed class SdkConfiguration(ConsentDialogState consentDialogState)
{
    public ConsentDialogState ConsentDialogState { get; } = consentDialogState;
}
