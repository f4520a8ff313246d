using System.Globalization;
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Ostrel.UI;

/// <summary>The bar of enemies killed during play: a fill and its percentage.</summary>
public class EnemyProgressBarView : SceneComponent
{
    public record struct MainDepend(IReadOnlyReactiveCell<float> fillPersantage);

    private MainDepend _mainDepend;
    public UIImage? stripe;
    public UIText? txCounter;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _mainDepend.fillPersantage.Subscribe(ShowProgress).AddTo(this);
    }

    public void ShowProgress(float p)
    {
        if (stripe != null) stripe.FillAmount = p;
        if (txCounter != null) txCounter.Text = Percent(p * 100f);
    }

    // The bar is shown as play begins: it starts empty; the next change of the fraction redraws it.
    protected override void OnEnable()
    {
        if (txCounter != null) txCounter.Text = Percent(0f);
        if (stripe != null) stripe.FillAmount = 0f;
    }

    internal static string Percent(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}%", value.ToString("0", CultureInfo.InvariantCulture));
}
