using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the C heap's freed memory for reuse. Software GL takes fresh buffers for every draw's vertices
/// and frees them after; with the C library's defaults the large ones are mapped and unmapped each time
/// (or the heap's top is given back and taken again), and every frame pays the kernel's page faults for
/// memory it had a moment before.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    // Buffers up to this size come from the heap, and this much free memory at its top stays there.
    private const int KeepBytes = 32 << 20;

    private static bool _done;

    /// <summary>Sets the heap's thresholds once per process, where the C library is glibc's; elsewhere it does nothing.</summary>
    public static void KeepFreedMemory()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            mallopt(MmapThreshold, KeepBytes);
            mallopt(TrimThreshold, KeepBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own defaults stay.
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);
}
