using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Ostrel.External;
using Ostrel.Platform;

namespace Ostrel.UI;

/// <summary>
/// The strip shown before play: one mark per level of the current group of ten (done, current, to come)
/// between the pictures of this group's environment and the next one's. Redrawn each time it is shown.
/// </summary>
public class LevelProgressBarView : SceneComponent
{
    public static readonly Color Done = new(76, 217, 100);
    public static readonly Color Current = new(255, 204, 0);
    public static readonly Color ToCome = Color.White;

    public record struct MainDepend(IReadOnlyReactiveCell<int> _levelIndex, int levelCount);

    private MainDepend? _mainDepend;
    public UIImage? imgL;
    public UIImage? imgR;
    public UIImage[] levelStick = [];
    public UIPicture[] envSprite = [];

    public void SetMain(MainDepend mainDepend) => _mainDepend = mainDepend;

    protected override void OnEnable()
    {
        if (_mainDepend is not { } m) return;
        int index = m._levelIndex.Value;
        int d = index % 10;
        for (int i = 0; i < levelStick.Length; i++)
        {
            if (levelStick[i] == null) continue;
            levelStick[i].Color = i < d ? Done : i == d ? Current : ToCome;
        }
        if (envSprite.Length == 0) return;
        int k = CalcIndex(CalcLevel(index));
        if (k >= envSprite.Length) k = envSprite.Length - 1;
        if (imgL != null) imgL.Picture = envSprite[k];
        if (imgR != null) imgR.Picture = k == envSprite.Length - 1 ? envSprite[0] : envSprite[k + 1];
    }

    /// <summary>The level's number within the looped sequence, from 1.</summary>
    public int CalcLevel(int levelIndex) => LevelAnalytics.LevelNumber(levelIndex, _mainDepend?.levelCount ?? 0);

    /// <summary>The group of ten a level number belongs to.</summary>
    public int CalcIndex(int level) => level / 10;
}
