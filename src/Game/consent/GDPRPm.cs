using Ostrel.External;
using Ostrel.Platform.Ads;

namespace Pavrin.GDPR;

/// <summary>
/// Shows the consent popup when the ad mediation, once initialised, says a consent dialog applies, and
/// passes the player's acceptance on. Once accepted it never asks the mediation again.
/// </summary>
public class GDPRPm : BaseDisposable
{
    public record struct Ctx(IReadOnlyReactiveTrigger onAcceptClick, IReactiveCell<bool> gdrpWasAccepted, IReactiveCell<bool> isShown);

    private readonly Ctx _ctx;
    private AdMediator? _mediator;

    public GDPRPm(Ctx ctx)
    {
        _ctx = ctx;
        Init();
        AddUnsafe(_ctx.onAcceptClick.Subscribe(Accept));
    }

    public void Init()
    {
        if (_ctx.gdrpWasAccepted.Value) return;
        _mediator = AdMediator.Instance;
        _mediator.SdkInitialized += OnAdSdkInitialized;
    }

    public void OnAdSdkInitialized(SdkConfiguration configuration)
    {
        if (configuration.ConsentDialogState == ConsentDialogState.Applies) _ctx.isShown.Value = true;
    }

    public void Accept()
    {
        _ctx.isShown.Value = false;
        _ctx.gdrpWasAccepted.Value = true;
        AdMediator.Instance.SetHasUserConsent(true);
    }

    protected override void OnDispose()
    {
        if (_mediator != null) _mediator.SdkInitialized -= OnAdSdkInitialized;
        _mediator = null;
        base.OnDispose();
    }
}
