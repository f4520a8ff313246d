/*
 * Decodes a screenshot through Raylib and copies it into a managed array, so that tests can look
 * at pixels after the native memory is released. Load is the way in; the indexer, Find and
 * DistinctColors then read the copy, which nothing changes.
 */
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>A PNG read back into memory (Raylib's image loader needs no window).</summary>
public sealed class Screenshot
{
    private readonly Engine.Rendering.Color[] _pixels;

    private Screenshot(int width, int height, Engine.Rendering.Color[] pixels)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Rows are stored one after another from y = 0. Keep x below Width: in a picture 10 wide, [10,
    /// 0] reads index 10, which is pixel (0, 1).
    /// </summary>
    public Engine.Rendering.Color this[int x, int y] => _pixels[y * Width + x];

    public static unsafe Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        var image = Rl.LoadImage(path);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
            // Native memory of its own, separate from the image, so each has its own finally and
            // is released even when copying throws.
            var colors = Rl.LoadImageColors(image);
            try
            {
                var pixels = new Engine.Rendering.Color[image.Width * image.Height];
                for (int i = 0; i < pixels.Length; i++)
                {
                    var c = colors[i];
                    pixels[i] = new Engine.Rendering.Color(c.R, c.G, c.B, c.A);
                }
                return new Screenshot(image.Width, image.Height, pixels);
            }
            finally
            {
                Rl.UnloadImageColors(colors);
            }
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }

    /// <summary>Pixels matching <paramref name="match"/> inside a region: count and centre.</summary>
    public (int Count, float X, float Y) Find(Func<Engine.Rendering.Color, bool> match, int x0 = 0, int y0 = 0, int x1 = int.MaxValue, int y1 = int.MaxValue)
    {
        int n = 0;
        double sx = 0, sy = 0;
        // The region excludes x1 and y1 and is clipped to the picture, so the default limits cover
        // all of it.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (!match(this[x, y])) continue;
                n++;
                sx += x;
                sy += y;
            }
        }
        // With no match there is no centre to divide out; NaN makes later range comparisons on it
        // false.
        return n == 0 ? (0, float.NaN, float.NaN) : (n, (float)(sx / n), (float)(sy / n));
    }

    public int DistinctColors()
    {
        var set = new HashSet<Engine.Rendering.Color>();
        foreach (var p in _pixels) set.Add(p);
        return set.Count;
    }
}
