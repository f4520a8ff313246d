using Engine.Scene;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>The views of the main scene's interface that the entry point hands to the root.</summary>
public sealed record InterfaceViews(
    SceneObject Canvas,
    GameInfoView GameInfoView,
    Transform Tutor,
    JoystickInput Controll,
    EnemyProgressBarView EnemyProgressBarView,
    CoinsCounterView CoinsCounterView,
    LevelProgressBarView LevelProgressBarView,
    RectNode RateUsUiRoot,
    RectNode GdprRoot);
