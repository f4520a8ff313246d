using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Counts the primary mouse button's presses as the window system reports them, however close together.
/// Raylib keeps only the button's state once the frame's events are in, so a quick tap between two frames
/// would be lost; this sits in front of Raylib's own handler for the window's button events (found in
/// Raylib's library, which keeps the window system's functions to itself) and passes every event on to it
/// unchanged.
/// </summary>
internal static unsafe class MouseButtonLatch
{
    private const int Press = 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibHandler;
    private static nint _ours;
    private static int _presses;

    /// <summary>
    /// Where the window system's "set the button handler" function is in Raylib's library, or 0 with why.
    /// Reads the library file, so it may run off the main thread while the window opens.
    /// </summary>
    public static (nint SetHandler, string Why) Find()
    {
        if (!OperatingSystem.IsLinux()) return (0, "no button latch on this system");
        try
        {
            if (ElfSymbols.FindLoaded("libraylib.so") is not { } lib) return (0, "the Raylib library is not mapped");
            const string SetHandler = "glfwSetMouseButtonCallback", Check = "IsMouseButtonPressed";
            var at = ElfSymbols.Addresses(lib.Path, lib.Base, SetHandler, Check);
            // An exported function found where the loader put it proves the file and the addresses agree.
            if (!at.TryGetValue(SetHandler, out var set) || !at.TryGetValue(Check, out var check)
                || !NativeLibrary.TryLoad(lib.Path, out var handle) || !NativeLibrary.TryGetExport(handle, Check, out var exported)
                || (ulong)exported != check)
                return (0, "the library's symbols do not match the loaded library");
            return ((nint)set, "");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            return (0, ex.Message);
        }
    }

    /// <summary>On the main thread, with the window open: puts the latch in front of Raylib's handler; false, with why, where it cannot.</summary>
    public static bool TryInstall(nint setHandlerAt, out string why)
    {
        why = "";
        // Every window gets its own handlers: put the latch in front each time one opens.
        var window = (nint)Rl.GetWindowHandle();
        if (setHandlerAt == 0 || window == 0)
        {
            why = window == 0 ? "no window" : "no handler to stand in front of";
            return false;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setHandlerAt;
        if (_ours == 0) _ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton;
        var previous = setHandler(window, (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_ours);
        if ((nint)previous == _ours) previous = _raylibHandler; // this window has the latch already
        if (previous == null)
        {
            setHandler(window, null);
            why = "Raylib had no button handler";
            return false;
        }
        _raylibHandler = previous;
        _presses = 0;
        return true;
    }

    /// <summary>Whether the primary button went down since the last call.</summary>
    public static bool TakePress()
    {
        bool pressed = _presses > 0;
        _presses = 0;
        return pressed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == Press) _presses++;
        _raylibHandler(window, button, action, mods);
    }
}
