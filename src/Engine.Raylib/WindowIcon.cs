using Engine.UI;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A picture drawn by code as the window's icon, or as a PNG file (neither needs the graphics device).</summary>
public static unsafe class WindowIcon
{
    /// <summary>The size the window is handed; the window system scales it for task bars and switchers.</summary>
    public const int WindowSize = 64;

    /// <summary>Sets the open window's icon.</summary>
    public static void Set(VectorPicture picture)
    {
        var pixels = PictureRaster.Paint(picture, WindowSize);
        fixed (byte* data = pixels)
        {
            // The window system keeps its own copy.
            Rl.SetWindowIcon(Wrap(data, WindowSize));
        }
    }

    /// <summary>Writes the picture as a <paramref name="size"/>-pixel square PNG.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static void Save(VectorPicture picture, int size, string path)
    {
        var full = Path.GetFullPath(path);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var pixels = PictureRaster.Paint(picture, size);
        fixed (byte* data = pixels)
        {
            if (!Rl.ExportImage(Wrap(data, size), full)) throw new IOException($"cannot write the icon {full}");
        }
    }

    private static Image Wrap(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
