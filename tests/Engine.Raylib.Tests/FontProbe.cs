using System.Globalization;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>
/// `dotnet Engine.Raylib.Tests.dll fonts`: in a small hidden window, asks the interface fonts for a first size, a
/// size near it (made on a worker while the first stands in) and a size far from both, and prints what each call
/// gave; then compares the size made on a worker with the same size loaded from the file by the library's own loader.
/// </summary>
public static unsafe class FontProbe
{
    public static int Run()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetConfigFlags(ConfigFlags.HiddenWindow);
        Rl.InitWindow(64, 64, "fonts");
        try
        {
            using var fonts = new FontLibrary();
            if (fonts.Path == null)
            {
                Console.WriteLine("no-truetype-font");
                return 0;
            }
            Print("first", fonts.Get(30), fonts.Has(30));
            Print("near", fonts.Get(34), fonts.Has(34));
            Print("far", fonts.Get(100), fonts.Has(100));
            var waited = System.Diagnostics.Stopwatch.StartNew();
            bool arrived = false;
            while (!arrived && waited.Elapsed < TimeSpan.FromSeconds(20))
            {
                arrived = fonts.TakeArrivals();
                if (!arrived) Thread.Sleep(5);
            }
            Console.WriteLine($"arrived={arrived} again={fonts.TakeArrivals()}");
            var made = fonts.Get(34);
            Print("after", made, fonts.Has(34));
            var codepoints = fonts.Codepoints.ToArray();
            var loaded = Rl.LoadFontEx(fonts.Path, 34, codepoints, codepoints.Length);
            Console.WriteLine($"same-as-file={Same(made, loaded)}");
            Rl.UnloadFont(loaded);
            return 0;
        }
        finally
        {
            Rl.CloseWindow();
        }
    }

    private static void Print(string name, Font font, bool own) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: size={font.BaseSize} own={own}"));

    /// <summary>Whether two fonts hold the same glyphs, placed alike in atlases of the same pixels; else what differs.</summary>
    private static string Same(Font a, Font b)
    {
        if (a.BaseSize != b.BaseSize || a.GlyphCount != b.GlyphCount || a.GlyphPadding != b.GlyphPadding) return $"no: size {a.BaseSize}/{b.BaseSize}, glyphs {a.GlyphCount}/{b.GlyphCount}, padding {a.GlyphPadding}/{b.GlyphPadding}";
        for (int i = 0; i < a.GlyphCount; i++)
        {
            GlyphInfo ga = a.Glyphs[i], gb = b.Glyphs[i];
            if (ga.Value != gb.Value || ga.AdvanceX != gb.AdvanceX || ga.OffsetX != gb.OffsetX || ga.OffsetY != gb.OffsetY) return $"no: glyph {i} metrics";
            if (!a.Recs[i].Equals(b.Recs[i])) return $"no: glyph {i} place {a.Recs[i]} / {b.Recs[i]}";
        }
        var ia = Rl.LoadImageFromTexture(a.Texture);
        var ib = Rl.LoadImageFromTexture(b.Texture);
        try
        {
            if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Format != ib.Format) return $"no: atlas {ia.Width}x{ia.Height} / {ib.Width}x{ib.Height}";
            int bytes = Rl.GetPixelDataSize(ia.Width, ia.Height, ia.Format);
            return new ReadOnlySpan<byte>(ia.Data, bytes).SequenceEqual(new ReadOnlySpan<byte>(ib.Data, bytes)) ? "yes" : "no: atlas pixels";
        }
        finally
        {
            Rl.UnloadImage(ia);
            Rl.UnloadImage(ib);
        }
    }
}
