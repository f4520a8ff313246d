using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The interface font: DejaVu Sans Bold found at run time (the usual font folders, then fontconfig),
/// loaded once per pixel size so that text is drawn at its own size and stays crisp in any window; the
/// built-in bitmap font only where no TrueType font can be found.
/// A size first asked for while a near one is already loaded (a text growing in, a new label on a screen that is
/// up) is rasterised on a worker, and the near size is drawn scaled in its place until it is ready: a few
/// milliseconds of glyph rendering would otherwise stall the frame that shows the text. A size with no near one
/// loaded (the first screen) is loaded at once.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    private const string FileName = "DejaVuSans-Bold.ttf";
    private static readonly string[] Folders = { "/usr/share/fonts", "/usr/local/share/fonts", "/usr/X11R6/lib/X11/fonts" };

    // Space round each glyph in the atlas, as the library's own TrueType loading leaves.
    private const int GlyphPadding = 4;

    // How far a loaded size may be from the one asked for to stand in for it, as a ratio either way.
    internal const float StandInRatio = 1.5f;

    private readonly Dictionary<int, Font> _bySize = new();
    private readonly Dictionary<int, Task<Glyphs>> _coming = new();
    private readonly List<int> _arrived = new();
    private readonly int[] _codepoints;
    private byte[]? _file;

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

    /// <summary>The characters every size holds.</summary>
    internal ReadOnlySpan<int> Codepoints => _codepoints;

    /// <summary>
    /// The font for letters <paramref name="pixels"/> tall, rounded to a few sizes so that few are loaded; while that
    /// size is being rasterised on a worker, a loaded near size (see <see cref="Has"/>).
    /// </summary>
    public Font Get(float pixels)
    {
        if (Path == null) return Rl.GetFontDefault();
        int size = Bucket(pixels);
        if (_bySize.TryGetValue(size, out var font)) return font;
        if (_coming.TryGetValue(size, out var job))
        {
            if (job.IsCompleted) return Arrive(size);
            if (StandIn(size) is { } near) return near;
            return Arrive(size);
        }
        if (StandIn(size) is { } nearby)
        {
            var file = FileBytes();
            if (file.Length > 0)
            {
                _coming[size] = Task.Run(() => Rasterise(file, size));
                return nearby;
            }
        }
        return Loaded(size, Rasterise(FileBytes(), size));
    }

    /// <summary>Whether the font for <paramref name="pixels"/> is its own size, not one standing in for it.</summary>
    public bool Has(float pixels) => Path == null || _bySize.ContainsKey(Bucket(pixels));

    /// <summary>Takes the sizes rasterised since the last call into use; true when any arrived (text drawn in a stand-in changes look).</summary>
    public bool TakeArrivals()
    {
        if (_coming.Count == 0) return false;
        _arrived.Clear();
        foreach (var (size, job) in _coming)
        {
            if (job.IsCompleted) _arrived.Add(size);
        }
        foreach (int size in _arrived) Arrive(size);
        return _arrived.Count > 0;
    }

    /// <summary>Waits for every size on its way and takes it into use (before a picture that is saved).</summary>
    public void Settle()
    {
        foreach (var size in _coming.Keys.ToList()) Arrive(size);
    }

    /// <summary>The loaded size nearest <paramref name="size"/> within <see cref="StandInRatio"/>, or null.</summary>
    private Font? StandIn(int size)
    {
        Font? best = null;
        float bestRatio = StandInRatio;
        foreach (var (loaded, font) in _bySize)
        {
            float ratio = loaded > size ? loaded / (float)size : size / (float)loaded;
            if (ratio > bestRatio || (ratio == bestRatio && best != null)) continue;
            best = font;
            bestRatio = ratio;
        }
        return best;
    }

    private Font Arrive(int size)
    {
        var job = _coming[size];
        _coming.Remove(size);
        return Loaded(size, job.GetAwaiter().GetResult());
    }

    /// <summary>The font file's bytes, read once (empty when it cannot be read).</summary>
    private byte[] FileBytes()
    {
        if (_file != null) return _file;
        try
        {
            _file = System.IO.File.ReadAllBytes(Path!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _file = Array.Empty<byte>();
        }
        return _file;
    }

    /// <summary>Glyphs of one size and their atlas, rasterised in memory only (no graphics call: any thread may do it).</summary>
    private readonly record struct Glyphs(int Size, nint Infos, nint Rects, Image Atlas)
    {
        public bool Made => Infos != 0;
    }

    private Glyphs Rasterise(byte[] file, int size)
    {
        if (file.Length == 0) return new Glyphs(size, 0, 0, default);
        fixed (byte* data = file)
        fixed (int* cps = _codepoints)
        {
            var infos = Rl.LoadFontData(data, file.Length, size, cps, _codepoints.Length, FontType.Default);
            if (infos == null) return new Glyphs(size, 0, 0, default);
            Rectangle* rects;
            var atlas = Rl.GenImageFontAtlas(infos, &rects, _codepoints.Length, size, GlyphPadding, 0);
            // Each glyph keeps its own picture cut from the atlas, as a font loaded from a file does.
            for (int i = 0; i < _codepoints.Length; i++)
            {
                Rl.UnloadImage(infos[i].Image);
                infos[i].Image = Rl.ImageFromImage(atlas, rects[i]);
            }
            return new Glyphs(size, (nint)infos, (nint)rects, atlas);
        }
    }

    /// <summary>Uploads rasterised glyphs as the font of their size (the built-in one when they could not be made).</summary>
    private Font Loaded(int size, Glyphs glyphs)
    {
        var font = Rl.GetFontDefault();
        if (glyphs.Made)
        {
            var made = new Font
            {
                BaseSize = size,
                GlyphCount = _codepoints.Length,
                GlyphPadding = GlyphPadding,
                Glyphs = (GlyphInfo*)glyphs.Infos,
                Recs = (Rectangle*)glyphs.Rects,
                Texture = Rl.LoadTextureFromImage(glyphs.Atlas),
            };
            Rl.UnloadImage(glyphs.Atlas);
            if (made.Texture.Id != 0)
            {
                Rl.SetTextureFilter(made.Texture, TextureFilter.Bilinear);
                font = made;
            }
            else
            {
                Rl.UnloadFont(made);
            }
        }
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
        Settle();
        foreach (var f in _bySize.Values)
        {
            if (f.Texture.Id != Rl.GetFontDefault().Texture.Id) Rl.UnloadFont(f);
        }
        _bySize.Clear();
    }
}
