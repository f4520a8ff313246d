using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Ostrel.RateUs;

/// <summary>One star of the rate-us popup: a tap chooses its value; it is filled while the choice reaches it.</summary>
public class RateUsStar : SceneComponent
{
    public record struct Ctx(ReactiveEvent<int> onStarClick, IReadOnlyReactiveCell<int> chosenStarsAmount);

    public UIButton button = null!;
    public SceneObject activeStar = null!;
    public int rateValue;
    private Ctx _ctx;

    public void SetCtx(Ctx ctx)
    {
        _ctx = ctx;
        button.Clicked += () => _ctx.onStarClick.Notify(rateValue);
        _ctx.chosenStarsAmount.Subscribe(amount => activeStar.SetActive(amount >= rateValue)).AddTo(this);
    }
}
