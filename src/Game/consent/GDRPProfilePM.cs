/*
 * Keeps the shared consent cell and its stored record in step: the constructor copies the record
 * into the cell, and later changes go back through a short-lived GDRPProfile.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Ostrel.Data;
using Ostrel.External;

namespace Pavrin.GDPR;

/// <summary>Restores the stored consent and writes it back at launch, on every change and on disposal.</summary>
public class GDRPProfilePM : BaseDisposable
{
    public const string ProfileKey = "GDRPProfile";

    private static readonly JsonTypeInfo<GDRPProfile> StoredForm = StoredJsonTypes.Default.GDRPProfile;

    public record struct Ctx(IReactiveCell<bool> gdrpWasAccepted);

    private readonly Ctx _ctx;

    public GDRPProfilePM(Ctx ctx)
    {
        _ctx = ctx;
        // Must precede the subscription, or a save could overwrite the stored consent with the
        // cell's starting value.
        LoadProfile();
        AddUnsafe(_ctx.gdrpWasAccepted.Subscribe(_ => SaveProfile()));
    }

    public void LoadProfile()
    {
        var profile = StoredProfile.Load<GDRPProfile>(ProfileKey, StoredForm);
        // With nothing stored, the cell keeps the value it came with.
        if (profile == null) return;
        ParseProfile(profile);
        profile.Dispose();
    }

    public void ParseProfile(GDRPProfile profile) => _ctx.gdrpWasAccepted.Value = profile.gdrpWasAccepted;

    public void SaveProfile()
    {
        var profile = new GDRPProfile { gdrpWasAccepted = _ctx.gdrpWasAccepted.Value };
        StoredProfile.Save(ProfileKey, profile, StoredForm);
        profile.Dispose();
    }

    protected override void OnDispose()
    {
        // Reads the cell again, so the cell must still be usable at this point.
        SaveProfile();
        base.OnDispose();
    }
}
