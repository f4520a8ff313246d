using Engine.Core;

namespace Ostrel.Platform;

/// <summary>Haptic feedback. On the desktop a hit is felt as a light shake of the view; tests read the counters.</summary>
public static class Haptics
{
    /// <summary>How long one light impact shakes the view, in seconds.</summary>
    public const float LightShakeSeconds = 0.12f;

    /// <summary>How far the view moves at most during a light shake, in world units.</summary>
    public const float LightShakeAmplitude = 0.18f;

    public static bool Initialized { get; private set; }

    /// <summary>Whether an impact shakes the view (a player setting); impacts are counted either way.</summary>
    public static bool ShakeEnabled { get; set; } = true;

    /// <summary>Light impacts felt since start-up.</summary>
    public static long LightImpacts { get; private set; }

    public static void iOSInitializeHaptics() => Initialized = true;

    /// <summary>A short, light tap: counted, and felt on the desktop as a brief shake of the main camera.</summary>
    public static void LightImpact()
    {
        LightImpacts++;
        var runtime = EngineRuntime.CurrentOrNull;
        if (ShakeEnabled) runtime?.Rendering.MainCamera?.Shake(LightShakeAmplitude, LightShakeSeconds);
    }
}
