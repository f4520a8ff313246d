namespace Ostrel.Platform.Ads;

/// <summary>Why a load or a show failed: a code and a short message.</summary>
public sealed class AdError(int code, string message)
{
    public const int NoFill = 204;
    public const int NotReady = -1;
    public const int OtherAdShowing = -2;
    public const int UnknownAdUnit = -3;
    public const int DisplayFault = -4;
    public const int NotInitialized = -5;

    public int Code { get; } = code;

    public string Message { get; } = message;

    public override string ToString() => $"{Code}: {Message}";
}
