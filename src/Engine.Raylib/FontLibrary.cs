using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The interface font: DejaVu Sans Bold found at run time (the usual font folders, then fontconfig),
/// loaded once per pixel size so that text is drawn at its own size and stays crisp in any window; the
/// built-in bitmap font only where no TrueType font can be found.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private const string FileName = "DejaVuSans-Bold.ttf";
    private static readonly string[] Folders = { "/usr/share/fonts", "/usr/local/share/fonts", "/usr/X11R6/lib/X11/fonts" };

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly int[] _codepoints;

    public FontLibrary(string? path = null)
    {
        Path = path ?? Find();
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2026, 0x2022, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715 });
        _codepoints = cps.ToArray();
    }

    /// <summary>The TrueType file in use, or null when only the built-in font is there.</summary>
    public string? Path { get; }

    /// <summary>The font for letters <paramref name="pixels"/> tall, rounded to a few sizes so that few are loaded.</summary>
    public Font Get(float pixels)
    {
        if (Path == null) return Rl.GetFontDefault();
        int size = Bucket(pixels);
        if (_bySize.TryGetValue(size, out var font)) return font;
        font = Rl.LoadFontEx(Path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0) font = Rl.GetFontDefault();
        else Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _bySize[size] = font;
        return font;
    }

    /// <summary>Pixel sizes fonts are loaded at: every 2 px up to 48, every 4 up to 128, every 16 beyond (at most 320).</summary>
    internal static int Bucket(float pixels)
    {
        int p = (int)MathF.Ceiling(Math.Clamp(pixels, 6f, 320f));
        int step = p <= 48 ? 2 : p <= 128 ? 4 : 16;
        return (p + step - 1) / step * step;
    }

    /// <summary>Where DejaVu Sans Bold lies on this machine, or null.</summary>
    public static string? Find()
    {
        foreach (var folder in Folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(folder, FileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit != null) return hit;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
        return FromFontconfig();
    }

    private static string? FromFontconfig()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", "DejaVu Sans:bold" })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(file) ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in _bySize.Values)
        {
            if (f.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(f);
        }
        _bySize.Clear();
    }
}
