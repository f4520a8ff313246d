/*
 * Plays the consent popup through one or more launches over a single data folder and checks what
 * is shown, stored and passed to the ad mediation. Launch starts a run with a given verdict; a
 * second call tears down the first entity and rig and opens a new rig on the same folder, so a
 * stored answer carries over. The popup appears only after the mediation has initialised, so a
 * test steps some frames before it expects the popup or taps it.
 */
using GameData;
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Platform.Ads;
using Pavrin.GDPR;

namespace Game.Tests.Popups;

public class ConsentTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "rescue-run-tests-" + Guid.NewGuid().ToString("N"));
    private PopupRig _rig;
    private readonly GDPRSettings _settings = new()
    {
        termsOfServiceURL = "https://rescue-run.example/terms",
        privatePolicyURL = "https://rescue-run.example/privacy",
        logo = new Sprite("logo", new Engine.Rendering.Color(255, 180, 0)),
        acceptLabel = "Accept",
    };

    private GDPREntity? _entity;

    public ConsentTests() => _rig = new PopupRig(_dataDir);
    private ReactiveCell<bool> _shown = new(false);

    private GDPRView View => _entity!.View!;

    private string Stored => _rig.Runtime.Store.GetString(GDRPProfilePM.ProfileKey);

    /// <summary>
    /// One launch over the same data folder: the popup's feature is built first, then the ad mediation
    /// initialises with <paramref name="verdict"/>.
    /// </summary>
    private AdMediator Launch(ConsentDialogState verdict)
    {
        // The first launch uses the rig from the constructor, with whatever a test put in its
        // store beforehand. Later ones dispose it before the folder is opened again.
        if (_entity != null)
        {
            _entity.Dispose();
            _rig.Dispose();
            _rig = new PopupRig(_dataDir);
        }
        _shown = new ReactiveCell<bool>(false);
        var settings = _rig.Runtime.Resources.Load<AdSettings>(AdMediator.SettingsPath).Copy();
        // 100 ms is six frames at 60 a second, so the Step(10) in the tests is enough.
        settings.initMilliseconds = 100;
        settings.consentDialog = verdict switch
        {
            ConsentDialogState.Applies => "applies",
            ConsentDialogState.DoesNotApply => "doesNotApply",
            _ => "notDetermined",
        };
        var mediator = AdMediator.Bind(_rig.Runtime, settings);
        // The entity has to be there before InitializeSdk, or it could miss the end of
        // initialisation that makes it show.
        _entity = new GDPREntity(new GDPREntity.Ctx(_shown, GDPRTemplate.Create(_settings), _rig.Root, _settings));
        mediator.SetSdkKey(settings.sdkKey);
        mediator.InitializeSdk();
        return mediator;
    }

    [Fact]
    public void Where_consent_applies_the_popup_shows_after_initialisation_and_accepting_is_stored_and_passed_on()
    {
        var mediator = Launch(ConsentDialogState.Applies);
        Assert.False(View.view.ActiveSelf);
        _rig.Step(10);
        Assert.True(_shown.Value);
        Assert.True(View.view.ActiveSelf);

        _rig.Tap(View.acceptButton);

        Assert.False(View.view.ActiveSelf);
        Assert.Equal("{\"gdrpWasAccepted\":true}", Stored);
        Assert.True(mediator.HasUserConsent);

        // The next launch does not ask again, whatever the mediation says.
        Launch(ConsentDialogState.Applies);
        _rig.Step(10);
        Assert.False(_shown.Value);
        Assert.False(View.view.ActiveSelf);
    }

    [Theory]
    [InlineData(ConsentDialogState.DoesNotApply)]
    [InlineData(ConsentDialogState.NotDetermined)]
    public void Where_consent_does_not_apply_nothing_shows_and_a_later_launch_asks_again(ConsentDialogState verdict)
    {
        var mediator = Launch(verdict);
        _rig.Step(10);
        Assert.False(View.view.ActiveSelf);
        // A stored false does not count as an answer, so the later launch asks again; the null
        // below means that nothing was passed on.
        Assert.Equal("{\"gdrpWasAccepted\":false}", Stored);
        Assert.Null(mediator.HasUserConsent);

        Launch(ConsentDialogState.Applies);
        _rig.Step(10);
        Assert.True(View.view.ActiveSelf);
    }

    [Fact]
    public void The_links_open_their_pages_as_often_as_tapped_and_the_popup_stays_up()
    {
        var mediator = Launch(ConsentDialogState.Applies);
        _rig.Step(10);

        _rig.Tap(View.termsOfServiceButton);
        _rig.Tap(View.privatePolicyButton);
        _rig.Tap(View.termsOfServiceButton);

        Assert.Equal([_settings.termsOfServiceURL, _settings.privatePolicyURL, _settings.termsOfServiceURL], _rig.Opened);
        Assert.True(View.view.ActiveSelf);
        Assert.Null(mediator.HasUserConsent);
    }

    [Fact]
    public void A_stored_consent_that_cannot_be_read_is_kept_aside_and_asked_for_again()
    {
        // Well-formed JSON with a number where a boolean belongs. It is written before the first
        // Launch, which keeps this rig and so reads it.
        _rig.Runtime.Store.SetString(GDRPProfilePM.ProfileKey, "{\"gdrpWasAccepted\":1}");

        Launch(ConsentDialogState.Applies);
        _rig.Step(10);

        Assert.Equal("{\"gdrpWasAccepted\":1}", _rig.Runtime.Store.GetString(GDRPProfilePM.ProfileKey + ".damaged"));
        Assert.True(View.view.ActiveSelf);
    }

    public void Dispose()
    {
        _entity?.Dispose();
        _rig.Dispose();
        // A folder that cannot be deleted must not fail the test, so an IOException is swallowed
        // and the folder stays in the temp directory.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }
}
