using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.External;

namespace Ostrel.UI;

/// <summary>
/// The coins display. When the number grows a digit its background is hidden for a moment (it is
/// re-fitted to the text when it comes back); every change makes the counter pulse.
/// </summary>
public class CoinsCounterView : SceneComponent
{
    public const int BackHiddenMs = 200;
    public const float PulseSeconds = 0.3f;
    public const float PulseScale = 0.18f;

    public record struct MainDepend(IReadOnlyReactiveCell<int> shopCurrencyAmount);

    public UIText? coinsTx;
    public SceneObject? back;
    private int lastCharCount;
    private MainDepend _mainDepend;
    private bool _shown;
    private float _pulse = -1f;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _mainDepend.shopCurrencyAmount.Subscribe(ShowCoinsCount).AddTo(this);
    }

    public async void ShowCoinsCount(int coins)
    {
        var text = coins.ToString(CultureInfo.InvariantCulture);
        if (coinsTx != null) coinsTx.Text = text;
        // The first value is the saved balance, not a change.
        if (_shown) _pulse = 0f;
        _shown = true;
        if (text.Length == lastCharCount) return;
        lastCharCount = text.Length;
        back?.SetActive(false);
        await Wait.Milliseconds(BackHiddenMs);
        if (back is { Exists: true }) back.SetActive(true);
    }

    protected override void Update()
    {
        if (_pulse < 0f) return;
        _pulse += Runtime.Time.DeltaTime;
        float t = _pulse / PulseSeconds;
        if (t >= 1f)
        {
            _pulse = -1f;
            Transform.LocalScale = Vector3.One;
            return;
        }
        float s = 1f + PulseScale * MathF.Sin(MathF.PI * t);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
