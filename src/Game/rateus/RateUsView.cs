/*
 * Connects the popup's controls to the signals and cells given in SetCtx. A star press goes
 * through onStarClick into chosenStarsAmount, which every star and the send button watch to redraw
 * themselves. The view never closes itself: it reports the press and waits for isShown to change.
 */
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Ostrel.RateUs;

/// <summary>The rate-us popup: five stars, a send button shown once a star is chosen, and a close button.</summary>
public class RateUsView : SceneComponent
{
    public record struct Ctx(IReadOnlyReactiveCell<bool> isShown, ReactiveEvent<int> onSendRatingButtonClick, ReactiveTrigger onCloseButtonClick);

    public SceneObject viewRoot = null!;
    public UIButton closeButton = null!;
    public RateUsStar[] rateStarButtons = [];
    public UIButton sendRatingButton = null!;
    private Ctx _ctx;
    private ReactiveEvent<int> onStarClick = null!;
    private IReactiveCell<int> chosenStarsAmount = null!;

    /// <summary>Stars chosen in the open popup (0: none).</summary>
    public int ChosenStars => chosenStarsAmount.Value;

    /// <summary>
    /// Call this once, before ChosenStars is read: the cell is created here, and a second call
    /// would add the click handlers again.
    /// </summary>
    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        onStarClick = new ReactiveEvent<int>(0);
        chosenStarsAmount = new ReactiveCell<int>(0);
        closeButton.Clicked += () => _ctx.onCloseButtonClick.Notify();
        // Hiding the button at 0 means a press on it sends a value from 1 to 5.
        chosenStarsAmount.Subscribe(amount => sendRatingButton.SceneObject.SetActive(amount != 0)).AddTo(this);
        sendRatingButton.Clicked += () => _ctx.onSendRatingButtonClick.Notify(chosenStarsAmount.Value);
        onStarClick.Subscribe(stars => chosenStarsAmount.Value = stars).AddTo(this);
        _ctx.isShown.Subscribe(Show).AddTo(this);
        foreach (var star in rateStarButtons) InitStar(star);
    }

    public void InitStar(RateUsStar star) => star.SetCtx(new RateUsStar.Ctx(onStarClick, chosenStarsAmount));

    public void Show(bool state)
    {
        viewRoot.SetActive(state);
        // Each opening starts with no choice, which also empties the stars and hides the send
        // button.
        if (state) chosenStarsAmount.Value = 0;
    }
}
