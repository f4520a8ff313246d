using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Blends clips placed on a plane of two float parameters, e.g. a run by sideways ("hor") and forward
/// ("ver") speed: an idle or stance clip at the centre and moving clips around it. Between two
/// neighbouring directions the pose mixes both; towards the centre it fades into the centre clip.
/// The clips play in step (one shared phase), so feet stay in time while the blend changes.
/// </summary>
public sealed class BlendTree2D : Motion
{
    private readonly List<(AnimationClip Clip, Vector2 Position)> _children = new();
    private int _x = -1;
    private int _y = -1;

    public BlendTree2D(string name, string parameterX, string parameterY)
    {
        Name = name;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public override string Name { get; }

    public string ParameterX { get; }

    public string ParameterY { get; }

    public override bool Loop => true;

    public IReadOnlyList<(AnimationClip Clip, Vector2 Position)> Children => _children;

    /// <summary>Places a clip at (<paramref name="x"/>, <paramref name="y"/>); at most one at the centre, the rest at distinct directions.</summary>
    public BlendTree2D Add(AnimationClip clip, float x, float y)
    {
        var p = new Vector2(x, y);
        foreach (var c in _children)
        {
            bool bothCentre = p == Vector2.Zero && c.Position == Vector2.Zero;
            bool sameDirection = p != Vector2.Zero && c.Position != Vector2.Zero && MathF.Abs(Angle(p) - Angle(c.Position)) < 1e-4f;
            if (bothCentre || sameDirection) throw new ArgumentException($"Blend '{Name}': clip '{clip.Name}' at ({x}, {y}) lies on the same spot or direction as '{c.Clip.Name}'.");
        }
        _children.Add((clip, p));
        // Keep the directions sorted by angle so that neighbours are adjacent.
        _children.Sort(static (a, b) => Order(a.Position).CompareTo(Order(b.Position)));
        return this;
    }

    internal override int ChildCount => _children.Count;

    internal override AnimationClip Child(int index) => _children[index].Clip;

    internal override void Resolve(AnimatorController controller, AnimatorState state)
    {
        if (_children.Count == 0) throw new InvalidOperationException($"Animator controller '{controller.Name}': blend '{Name}' of state '{state.Name}' has no clips.");
        _x = controller.Require(ParameterX, $"blend '{Name}'", AnimatorParameterType.Float);
        _y = controller.Require(ParameterY, $"blend '{Name}'", AnimatorParameterType.Float);
    }

    internal override void Weigh(float[] values, Span<float> weights)
    {
        var p = new Vector2(_x >= 0 ? values[_x] : 0f, _y >= 0 ? values[_y] : 0f);
        Weigh(p, weights);
    }

    /// <summary>The children's weights at point <paramref name="p"/>.</summary>
    public void Weigh(Vector2 p, Span<float> weights)
    {
        int n = _children.Count;
        weights[..n].Clear();
        int centre = -1;
        int directions = 0;
        for (int i = 0; i < n; i++)
        {
            if (_children[i].Position == Vector2.Zero) centre = i;
            else directions++;
        }
        if (directions == 0 || p.LengthSquared() < 1e-12f)
        {
            if (centre >= 0) weights[centre] = 1f;
            else Nearest(p, weights);
            return;
        }

        // Directions are sorted by angle (the centre sorts first): find the pair that encloses p.
        int first = centre == 0 ? 1 : 0;
        if (directions == 1)
        {
            var d = _children[first].Position;
            float w = Math.Clamp(Vector2.Dot(p, d) / d.LengthSquared(), 0f, 1f);
            if (centre < 0) w = 1f;
            weights[first] = w;
            if (centre >= 0) weights[centre] = 1f - w;
            return;
        }
        float angle = Angle(p);
        int a = -1, b = -1;
        for (int k = 0; k < directions; k++)
        {
            int i = first + k;
            int j = first + (k + 1) % directions;
            float ai = Angle(_children[i].Position);
            float aj = Angle(_children[j].Position);
            if (j <= i) aj += MathF.Tau;
            float t = angle;
            if (t < ai) t += MathF.Tau;
            if (t >= ai && t <= aj)
            {
                a = i;
                b = j;
                break;
            }
        }
        if (a < 0 || a == b)
        {
            Nearest(p, weights);
            return;
        }

        // p = wa * A + wb * B; the rest of the weight goes to the centre.
        var pa = _children[a].Position;
        var pb = _children[b].Position;
        float det = pa.X * pb.Y - pa.Y * pb.X;
        float wa, wb;
        if (MathF.Abs(det) < 1e-6f || IsWide(pa, pb))
        {
            // Directions half a turn or more apart: fall back to angle and length alone.
            float span = Angle(pb) - Angle(pa);
            if (span <= 0) span += MathF.Tau;
            float into = angle - Angle(pa);
            if (into < 0) into += MathF.Tau;
            float s = Math.Clamp(into / span, 0f, 1f);
            float reach = MathF.Min(1f, p.Length() / MathF.Max(1e-6f, MathUtil.Lerp(pa.Length(), pb.Length(), s)));
            wa = (1f - s) * reach;
            wb = s * reach;
        }
        else
        {
            wa = (p.X * pb.Y - p.Y * pb.X) / det;
            wb = (pa.X * p.Y - pa.Y * p.X) / det;
            wa = MathF.Max(0f, wa);
            wb = MathF.Max(0f, wb);
        }
        float sum = wa + wb;
        if (sum > 1f || centre < 0)
        {
            wa /= sum;
            wb /= sum;
            sum = 1f;
        }
        weights[a] = wa;
        weights[b] += wb;
        if (centre >= 0) weights[centre] = 1f - sum;

        static bool IsWide(Vector2 u, Vector2 v)
        {
            float d = Angle(v) - Angle(u);
            if (d <= 0) d += MathF.Tau;
            return d >= MathF.PI - 1e-4f;
        }
    }

    private void Nearest(Vector2 p, Span<float> weights)
    {
        int best = 0;
        float bestDist = float.MaxValue;
        for (int i = 0; i < _children.Count; i++)
        {
            float d = Vector2.DistanceSquared(p, _children[i].Position);
            if (d < bestDist)
            {
                bestDist = d;
                best = i;
            }
        }
        weights[best] = 1f;
    }

    /// <summary>Angle in 0..2pi, counter-clockwise from +x.</summary>
    private static float Angle(Vector2 v)
    {
        float a = MathF.Atan2(v.Y, v.X);
        return a < 0 ? a + MathF.Tau : a;
    }

    private static float Order(Vector2 v) => v == Vector2.Zero ? -1f : Angle(v);
}
