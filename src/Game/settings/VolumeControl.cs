using Engine.UI;

namespace Ostrel.Settings;

/// <summary>One volume's row in the settings panel: a button to lower it, its level, a button to raise it.</summary>
public sealed record VolumeControl(UIButton lower, UIButton raise, UIText level);
