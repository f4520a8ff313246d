using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Paints a <see cref="VectorPicture"/> into pixels on the processor, with no window or graphics device: for what a
/// program hands the system as a picture (a window icon, an icon file beside the program). Each pixel averages a grid
/// of samples, so edges are smooth; the shapes mean what they mean on screen.
/// </summary>
public static class PictureRaster
{
    /// <summary>The picture as <paramref name="size"/> x <paramref name="size"/> pixels, RGBA rows from the top, straight alpha.</summary>
    public static byte[] Paint(VectorPicture picture, int size, int samples = 4)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        var pixels = new byte[size * size * 4];
        var sum = new Vector4[picture.Shapes.Count + 1];
        float step = 1f / (size * samples);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Premultiplied colour of each sample, summed.
                var total = Vector4.Zero;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x * samples + sx + 0.5f) * step, (y * samples + sy + 0.5f) * step);
                        total += Sample(picture.Shapes, p);
                    }
                }
                total /= samples * samples;
                int at = (y * size + x) * 4;
                float a = total.W;
                pixels[at] = ToByte(a > 0 ? total.X / a : 0);
                pixels[at + 1] = ToByte(a > 0 ? total.Y / a : 0);
                pixels[at + 2] = ToByte(a > 0 ? total.Z / a : 0);
                pixels[at + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>The shapes painted in order over one point: premultiplied RGBA in 0..1.</summary>
    private static Vector4 Sample(IReadOnlyList<PictureShape> shapes, Vector2 p)
    {
        var result = Vector4.Zero;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            if (!Covers(s, p)) continue;
            float a = s.Color.A / 255f;
            var c = new Vector4(s.Color.R / 255f * a, s.Color.G / 255f * a, s.Color.B / 255f * a, a);
            result = c + result * (1 - a);
        }
        return result;
    }

    internal static bool Covers(in PictureShape s, Vector2 p)
    {
        switch (s.Kind)
        {
            case PictureShapeKind.Circle:
                return Vector2.DistanceSquared(p, s.A) <= s.Size * s.Size;
            case PictureShapeKind.Ring:
            {
                var d = p - s.A;
                float r = d.Length();
                if (r < s.Size || r > s.Width) return false;
                float from = s.B.X, to = s.B.Y;
                if (to - from >= 360f) return true;
                // Degrees clockwise from twelve o'clock, Y down.
                float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
                float along = ((angle - from) % 360f + 360f) % 360f;
                return along <= to - from;
            }
            case PictureShapeKind.Rect:
            {
                var half = s.B / 2;
                var q = Vector2.Abs(p - (s.A + half)) - half + new Vector2(s.Size);
                float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
                return outside - s.Size <= 0;
            }
            case PictureShapeKind.Line:
            {
                var ab = s.B - s.A;
                float t = ab == Vector2.Zero ? 0 : Math.Clamp(Vector2.Dot(p - s.A, ab) / ab.LengthSquared(), 0, 1);
                return Vector2.Distance(p, s.A + ab * t) <= s.Width / 2;
            }
            case PictureShapeKind.Polygon when s.Points is { Length: >= 3 } pts:
            {
                // Filled as on screen: a fan of triangles from the points' centre.
                var centre = Vector2.Zero;
                foreach (var v in pts) centre += v;
                centre /= pts.Length;
                for (int k = 0; k < pts.Length; k++)
                {
                    if (InTriangle(p, centre, pts[k], pts[(k + 1) % pts.Length])) return true;
                }
                return false;
            }
            default:
                return false;
        }
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        float d1 = Side(p, a, b), d2 = Side(p, b, c), d3 = Side(p, c, a);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
