using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// Clears the window's colour, depth and stencil together. Raylib clears colour and depth only; the window's
/// depth shares each 32-bit word with its stencil, so software GL then clears every depth value on its own,
/// keeping the stencil bits beside it, a loop over every pixel that took about a tenth of a level's CPU.
/// Nothing here draws with the stencil, so clearing it as well changes nothing on screen and lets the clear
/// fill whole words. Where OpenGL's own clear cannot be found, Raylib's is used.
/// </summary>
internal static unsafe class WindowClear
{
    private const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    private static delegate* unmanaged<uint, void> _clear;
    private static bool _looked;

    public static void Clear(RlColor color)
    {
        if (!_looked)
        {
            _looked = true;
            _clear = Find();
        }
        if (_clear == null)
        {
            Rl.ClearBackground(color);
            return;
        }
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>glClear from the system's OpenGL library, which hands each call to the context current on the thread.</summary>
    private static delegate* unmanaged<uint, void> Find()
    {
        string? library = OperatingSystem.IsLinux() ? "libGL.so.1"
            : OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : null;
        if (library == null || !NativeLibrary.TryLoad(library, out var handle)) return null;
        return NativeLibrary.TryGetExport(handle, "glClear", out var clear) ? (delegate* unmanaged<uint, void>)clear : null;
    }
}
