using Ostrel.External;

namespace Pavrin.GDPR;

/// <summary>The stored consent: whether the player has accepted.</summary>
public class GDRPProfile : BaseDisposable
{
    public bool gdrpWasAccepted;
}
