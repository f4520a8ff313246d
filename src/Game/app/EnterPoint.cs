using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.Platform;
using Ostrel.UI;

namespace Ostrel;

/// <summary>
/// The entry component of the main scene: reports the first start-up step, sets the frame rate and
/// builds the root of the game. Destroying the main scene tears the whole tree down.
/// </summary>
public class EnterPoint : SceneComponent
{
    public TemplatesInfo templates = null!;
    public GameInfoView? gameInfoView;
    public Transform? tutor;
    public JoystickInput? controll;
    public EnemyProgressBarView? enemyProgressBarView;
    public CoinsCounterView? coinsCounterView;
    public RectNode? shopView;
    public LevelProgressBarView? levelProgressBarView;
    public RectNode? rateUsuiRoot;
    public RectNode? gdprRoot;
    private Root? _root;

    protected override void Start()
    {
        Step();
        Haptics.iOSInitializeHaptics();
        Runtime.App.TargetFrameRate = 60;
        Runtime.App.FocusChanged += OnApplicationFocus;
        _root = Root.CreateRoot(new Root.MainDepend(
            templates, gameInfoView, tutor, controll, enemyProgressBarView,
            coinsCounterView, shopView, levelProgressBarView, rateUsuiRoot, gdprRoot));
    }

    public void Step() => StartupReport.Step("01_enterpoint");

    private void OnApplicationFocus(bool hasFocus)
    {
        Runtime.App.TargetFrameRate = 60;
        Runtime.App.VSyncCount = 0;
    }

    protected override void OnDestroy()
    {
        Runtime.App.FocusChanged -= OnApplicationFocus;
        _root?.Dispose();
    }
}
