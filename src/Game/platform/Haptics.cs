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

    /// <summary>How long and how far a heavy impact (the hero hit) shakes the view, and the red it washes it in.</summary>
    public const float HeavyShakeSeconds = 0.35f;
    public const float HeavyShakeAmplitude = 0.55f;
    public const float HeavyFlashSeconds = 0.4f;
    public static readonly Engine.Rendering.Color HeavyFlash = new(235, 40, 30, 100);

    public static bool Initialized => Of(EngineRuntime.Current).Initialized;

    /// <summary>Whether an impact shakes the view (a player setting); impacts are counted either way.</summary>
    public static bool ShakeEnabled
    {
        get => Of(EngineRuntime.Current).ShakeEnabled;
        set => Of(EngineRuntime.Current).ShakeEnabled = value;
    }

    /// <summary>Light impacts felt since start-up.</summary>
    public static long LightImpacts => Of(EngineRuntime.Current).LightImpacts;

    /// <summary>Heavy impacts felt since start-up.</summary>
    public static long HeavyImpacts => Of(EngineRuntime.Current).HeavyImpacts;

    public static void iOSInitializeHaptics() => Of(EngineRuntime.Current).Initialized = true;

    /// <summary>A short, light tap: counted, and felt on the desktop as a brief shake of the main camera.</summary>
    public static void LightImpact()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime) return;
        var state = Of(runtime);
        state.LightImpacts++;
        if (state.ShakeEnabled) runtime.Rendering.MainCamera?.Shake(LightShakeAmplitude, LightShakeSeconds);
    }

    /// <summary>
    /// A hard blow: counted, felt on the desktop as a stronger shake of the main camera, and seen as a red
    /// flash over the view (the flash shows even with the shake switched off).
    /// </summary>
    public static void HeavyImpact()
    {
        if (EngineRuntime.CurrentOrNull is not { } runtime) return;
        var state = Of(runtime);
        state.HeavyImpacts++;
        var camera = runtime.Rendering.MainCamera;
        if (camera == null) return;
        if (state.ShakeEnabled) camera.Shake(HeavyShakeAmplitude, HeavyShakeSeconds);
        camera.Flash(HeavyFlash, HeavyFlashSeconds);
    }

    private static State Of(EngineRuntime runtime) => Bound.GetValue(runtime, static _ => new State());

    private sealed class State
    {
        public bool Initialized;
        public bool ShakeEnabled = true;
        public long LightImpacts;
        public long HeavyImpacts;
    }
}
