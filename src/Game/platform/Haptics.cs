using System.Runtime.CompilerServices;
using Engine.Core;

namespace Ostrel.Platform;

/// <summary>
/// Haptic feedback. On the desktop a hit is felt as a light shake of the view; tests read the counters. Its state
/// belongs to the engine running on the calling thread, so engines side by side (the tests) count apart.
/// </summary>
public static class Haptics
{
    private static readonly ConditionalWeakTable<EngineRuntime, State> Bound = new();

    /// <summary>How long one light impact shakes the view, in seconds.</summary>
    public const float LightShakeSeconds = 0.12f;

    /// <summary>How far the view moves at most during a light shake, in world units.</summary>
    public const float LightShakeAmplitude = 0.18f;

    public static bool Initialized => Of(EngineRuntime.Current).Initialized;

    /// <summary>Whether an impact shakes the view (a player setting); impacts are counted either way.</summary>
    public static bool ShakeEnabled
    {
        get => Of(EngineRuntime.Current).ShakeEnabled;
        set => Of(EngineRuntime.Current).ShakeEnabled = value;
    }

    /// <summary>Light impacts felt since start-up.</summary>
    public static long LightImpacts => Of(EngineRuntime.Current).LightImpacts;

    public static void iOSInitializeHaptics() => Of(EngineRuntime.Current).Initialized = true;

    /// <summary>A short, light tap: counted, and felt on the desktop as a brief shake of the main camera.</summary>
    public static void LightImpact()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime) return;
        var state = Of(runtime);
        state.LightImpacts++;
        if (state.ShakeEnabled) runtime.Rendering.MainCamera?.Shake(LightShakeAmplitude, LightShakeSeconds);
    }

    private static State Of(EngineRuntime runtime) => Bound.GetValue(runtime, static _ => new State());

    private sealed class State
    {
        public bool Initialized;
        public bool ShakeEnabled = true;
        public long LightImpacts;
    }
}
