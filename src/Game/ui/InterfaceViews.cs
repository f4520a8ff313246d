using Engine;

namespace Ostrel.UI;

// The interface views the main scene hands to the root. They are wired up by the interface feature;
// until it is built they are plain components that nothing drives.

/// <summary>The interface controller: panels, result screens, shop buttons, play timer.</summary>
public class GameInfoView : SceneComponent { }

/// <summary>The on-screen joystick.</summary>
public class JoystickInput : SceneComponent { }

/// <summary>The bar of enemies killed during play.</summary>
public class EnemyProgressBarView : SceneComponent { }

/// <summary>The coins display.</summary>
public class CoinsCounterView : SceneComponent { }

/// <summary>The strip of levels shown before play.</summary>
public class LevelProgressBarView : SceneComponent { }
