/*
 * Wires the rate-us feature together: the reactive cells created here are the only link between
 * the stored history, the deciding logic and the popup. A milestone trigger reaches RateUsPM,
 * which sets the shown cell; RateUsView follows that cell and sends star and close presses back
 * through the two signals. RateUsProfilePM watches the three history cells and stores them. The
 * parts therefore need no references to one another, but they must all be given the same cells.
 */
using Engine.Scene;
using Engine.UI;
using GameData;
using Ostrel.External;

namespace Ostrel.RateUs;

/// <summary>
/// The rate-us feature: its stored history, the logic that decides when to ask, and the popup with five
/// stars, a send button and a close button.
/// </summary>
public class RateUsEntity : BaseDisposable
{
    public record struct Ctx(
        IReadOnlyReactiveTrigger rateUsMileStoneReached,
        ReactiveEvent<int>? onRatingSet,
        IReactiveCell<bool>? rateUsShown,
        ReactiveTrigger? onRateUsCancel,
        RectNode? uiRoot,
        Template rateUsViewTemplate,
        RateUsSettings RateUsSettings);

    private Ctx _ctx;
    private RateUsView? view;
    private RateUsPM? _pm;
    private readonly IReactiveCell<bool> wasShownInThisSession;
    private readonly IReactiveCell<int> amountOfShows;
    private readonly IReactiveCell<bool> ratingWasSet;
    private readonly IReactiveCell<DateTime> dateTimeOfLastShow;
    private readonly ReactiveEvent<int> onSendRatingButtonClick;
    private readonly ReactiveTrigger onCloseButtonClick;

    public RateUsEntity(Ctx ctx)
    {
        _ctx = ctx;
        onSendRatingButtonClick = new ReactiveEvent<int>(0);
        onCloseButtonClick = new ReactiveTrigger();
        // The caller may pass no shown cell; a private one then takes its place, which is why the
        // later uses can assert that it is not null.
        _ctx.rateUsShown ??= new ReactiveCell<bool>(false);
        wasShownInThisSession = new ReactiveCell<bool>(false);
        amountOfShows = new ReactiveCell<int>(0);
        ratingWasSet = new ReactiveCell<bool>(false);
        dateTimeOfLastShow = new ReactiveCell<DateTime>(default);
        // The history is restored first, so that RateUsPM never judges a milestone on the initial
        // values: no offers, not rated, no date.
        LoadProfile();
        CreatePM();
        CreateView();
    }

    /// <summary>The popup, once created.</summary>
    internal RateUsView? View => view;

    internal RateUsPM? Pm => _pm;

    internal ReactiveTrigger CloseClicked => onCloseButtonClick;

    public void LoadProfile() =>
        AddUnsafe(new RateUsProfileEntity(new RateUsProfilePM.Ctx(amountOfShows, ratingWasSet, dateTimeOfLastShow)));

    public void CreatePM() =>
        _pm = AddUnsafe(new RateUsPM(new RateUsPM.Ctx(
            _ctx.rateUsMileStoneReached, onSendRatingButtonClick, onCloseButtonClick, _ctx.rateUsShown!,
            wasShownInThisSession, amountOfShows, ratingWasSet, dateTimeOfLastShow, _ctx.onRatingSet,
            _ctx.onRateUsCancel, _ctx.RateUsSettings)));

    public void CreateView()
    {
        // Without a UI root the popup is instantiated with a null parent.
        var obj = _ctx.rateUsViewTemplate.Instantiate(_ctx.uiRoot?.Transform);
        view = obj.GetComponent<RateUsView>();
        view?.SetCtx(new RateUsView.Ctx(_ctx.rateUsShown!, onSendRatingButtonClick, onCloseButtonClick));
    }

    protected override void OnDispose()
    {
        base.OnDispose();
        // The view is not registered through AddUnsafe, so its scene object has to be destroyed
        // here.
        if (view != null) SceneObject.Destroy(view.SceneObject);
    }
}
