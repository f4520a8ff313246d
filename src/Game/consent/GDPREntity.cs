/*
 * Builds the consent feature around three shared pieces: an acceptance flag, a visibility cell and
 * an accept trigger. The constructor restores the stored flag, then creates the logic that listens
 * to the ad mediation, then instantiates the popup. A click travels from the view through the
 * trigger to GDPRPm.Accept, which hides the popup and sets the flag; GDRPProfilePM saves that
 * change.
 */
using Engine.Scene;
using Engine.UI;
using GameData;
using Ostrel.External;

namespace Pavrin.GDPR;

/// <summary>The consent feature: the stored acceptance, the logic that asks when the ad mediation says so, and the popup.</summary>
public class GDPREntity : BaseDisposable
{
    public record struct Ctx(IReactiveCell<bool>? isShown, Template viewTemplate, RectNode? uiRoot, GDPRSettings settings);

    private Ctx _ctx;
    private GDPRView? view;
    private readonly ReactiveTrigger onAcceptClick;
    private readonly IReactiveCell<bool> gdrpWasAccepted;

    public GDPREntity(Ctx ctx)
    {
        _ctx = ctx;
        gdrpWasAccepted = new ReactiveCell<bool>(false);
        onAcceptClick = new ReactiveTrigger();
        _ctx.isShown ??= new ReactiveCell<bool>(false);
        // Must precede CreatePM: GDPRPm reads the flag while it is constructed and listens to the
        // mediation only if it is still false.
        LoadProfile();
        CreatePM();
        CreateView();
    }

    /// <summary>The popup, once created.</summary>
    internal GDPRView? View => view;

    internal IReadOnlyReactiveCell<bool> WasAccepted => gdrpWasAccepted;

    public void LoadProfile() => AddUnsafe(new GDRPProfileEntity(new GDRPProfilePM.Ctx(gdrpWasAccepted)));

    public void CreatePM() => AddUnsafe(new GDPRPm(new GDPRPm.Ctx(onAcceptClick, gdrpWasAccepted, _ctx.isShown!)));

    public void CreateView()
    {
        var obj = _ctx.viewTemplate.Instantiate(_ctx.uiRoot?.Transform);
        view = obj.GetComponent<GDPRView>();
        view?.SetCtx(new GDPRView.Ctx(onAcceptClick, _ctx.isShown!, _ctx.settings));
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        if (view != null) SceneObject.Destroy(view.SceneObject);
    }
}
