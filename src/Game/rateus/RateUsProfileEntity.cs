using Ostrel.External;

namespace Ostrel.RateUs;

/// <summary>Owns the logic that keeps the rating history in the store.</summary>
public class RateUsProfileEntity : BaseDisposable
{
    private readonly RateUsProfilePM.Ctx _ctx;

    public RateUsProfileEntity(RateUsProfilePM.Ctx ctx)
    {
        _ctx = ctx;
        AddUnsafe(new RateUsProfilePM(_ctx));
    }
}
