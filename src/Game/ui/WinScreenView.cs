using System.Globalization;
using Engine.Core;
using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// The win screen: enemies killed, coins, bonus and level number, with the video offer or the plain
/// continue. Its Next button is held back for two seconds every time the screen opens.
/// </summary>
public class WinScreenView : SceneComponent
{
    public const int NextDelayMs = 2000;

    /// <summary>A result row's value when it pays something, and when it pays nothing.</summary>
    public static readonly Engine.Rendering.Color Earned = InterfaceStyle.Title;
    public static readonly Engine.Rendering.Color Nothing = InterfaceStyle.Link;

    public UIText? enemiesCount;
    public UIText? moneyCount;
    public UIText? bonusCount;
    public UIText? level;
    public UIButton? Next;
    public UIButton? ShowAds;
    public UIButton? Next2;
    public SceneObject? buttonsVar1;
    public SceneObject? buttonsVar2;

    // Each opening starts its own hold; a hold from an earlier opening must not release Next early.
    private int _opening;

    public void SetMain(WinResults winResults, bool videoReady)
    {
        if (enemiesCount != null) enemiesCount.Text = Format("x{0}", winResults.enemies);
        if (moneyCount != null)
        {
            moneyCount.Text = Format("+{0}", winResults.money);
            // No coins picked up is a result like any other: the row reads quieter than the bonus, not broken.
            moneyCount.Color = winResults.money > 0 ? Earned : Nothing;
        }
        if (bonusCount != null) bonusCount.Text = Format("+{0}", winResults.bonus);
        if (level != null) level.Text = Format("LEVEL {0}", winResults.level);
        buttonsVar1?.SetActive(videoReady);
        buttonsVar2?.SetActive(!videoReady);
    }

    protected override async void OnEnable()
    {
        int opening = ++_opening;
        Next?.SceneObject.SetActive(false);
        await Wait.Milliseconds(NextDelayMs);
        if (opening != _opening || !Exists || !SceneObject.ActiveInHierarchy) return;
        Next?.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        _opening++;
        if (Next is { Exists: true }) Next.SceneObject.SetActive(false);
    }

    internal static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
