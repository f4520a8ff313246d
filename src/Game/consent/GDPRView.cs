/*
 * Connects the popup's widgets to the consent logic. GDPRTemplate.Create supplies the widget
 * fields and SetCtx dereferences them, so SetCtx has to run on a view built from that template.
 */
using Engine.Scene;
using Engine.UI;
using GameData;
using Ostrel.External;
using Ostrel.Platform;

namespace Pavrin.GDPR;

/// <summary>The consent popup: the logo, links to the terms and the privacy policy, and the accept button.</summary>
public class GDPRView : SceneComponent
{
    public record struct Ctx(ReactiveTrigger onAcceptClick, IReactiveCell<bool> isShown, GDPRSettings settings);

    public SceneObject view = null!;
    public UIImage logoImage = null!;
    public UIButton termsOfServiceButton = null!;
    public UIButton privatePolicyButton = null!;
    public UIButton acceptButton = null!;
    private Ctx _ctx;

    /// <summary>
    /// Call it once per view: handlers are added, not replaced, so a second call would make one
    /// click notify twice.
    /// </summary>
    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        logoImage.Picture = GDPRTemplate.Logo(_ctx.settings.logo);
        acceptButton.Clicked += () => _ctx.onAcceptClick.Notify();
        termsOfServiceButton.Clicked += () => AddressOpener.Current.Open(_ctx.settings.termsOfServiceURL);
        privatePolicyButton.Clicked += () => AddressOpener.Current.Open(_ctx.settings.privatePolicyURL);
        // Only the popup child is switched, so this component's own object stays active while the
        // popup is hidden.
        _ctx.isShown.Subscribe(shown => view.SetActive(shown)).AddTo(this);
    }
}
