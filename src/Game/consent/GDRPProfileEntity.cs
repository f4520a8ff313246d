using Ostrel.External;

namespace Pavrin.GDPR;

/// <summary>Owns the logic that keeps the consent in the store.</summary>
public class GDRPProfileEntity : BaseDisposable
{
    private readonly GDRPProfilePM.Ctx _ctx;

    public GDRPProfileEntity(GDRPProfilePM.Ctx ctx)
    {
        _ctx = ctx;
        AddUnsafe(new GDRPProfilePM(_ctx));
    }
}
