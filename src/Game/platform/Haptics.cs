namespace Ostrel.Platform;

/// <summary>Haptic feedback. On the desktop a hit is felt as a light shake of the view; tests read the counters.</summary>
public static class Haptics
{
    public static bool Initialized { get; private set; }

    public static void iOSInitializeHaptics() => Initialized = true;
}
