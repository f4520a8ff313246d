using System.Diagnostics;
using System.Numerics;

namespace Game.Bench.Proof;

/// <summary>
/// The yardstick of the headless rows: a fixed piece of work of the kind a frame of game logic does (vector
/// arithmetic, square roots, branches, reads and writes over a few thousand cached elements), about a
/// millisecond long, that never changes with the game's code. A frame of logic that costs 0.2 of it costs a
/// fifth of this work on whatever machine, at whatever load, the two were measured side by side.
/// </summary>
public static class ReferenceWork
{
    private const int Points = 4096;
    private const int Sweeps = 24;

    // Every piece of work starts from the same points, so each one does exactly the same.
    private static readonly Vector3[] StartPositions = new Vector3[Points];
    private static readonly Vector3[] StartVelocities = new Vector3[Points];
    private static readonly Vector3[] Positions = new Vector3[Points];
    private static readonly Vector3[] Velocities = new Vector3[Points];
    private static float _sink;

    static ReferenceWork()
    {
        uint state = 0x9E3779B9u;
        for (int i = 0; i < Points; i++)
        {
            StartPositions[i] = new Vector3(Next(ref state), Next(ref state), Next(ref state)) * 20f;
            StartVelocities[i] = new Vector3(Next(ref state), 0f, Next(ref state));
        }
    }

    /// <summary>Mean and 99th-percentile ms of <paramref name="calls"/> calls, as a frame's figures are taken.</summary>
    public static double[] MeanAndP99(int calls)
    {
        var stats = new FrameStats();
        for (int i = 0; i < calls; i++) stats.Measure(Once);
        return [stats.Mean, stats.P99];
    }

    /// <summary>Seconds that <paramref name="calls"/> calls take back to back.</summary>
    public static double Seconds(int calls)
    {
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++) Once();
        return Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }

    /// <summary>One piece of the work: every point steered towards its neighbour, moved and kept inside a box.</summary>
    public static void Once()
    {
        var pos = Positions;
        var vel = Velocities;
        StartPositions.CopyTo(pos, 0);
        StartVelocities.CopyTo(vel, 0);
        float acc = 0f;
        for (int s = 0; s < Sweeps; s++)
        {
            for (int i = 0; i < Points; i++)
            {
                var to = pos[(i + 7) & (Points - 1)] - pos[i];
                float d = MathF.Sqrt(to.LengthSquared() + 1e-4f);
                var v = vel[i] + to * (0.01f / d);
                if (v.LengthSquared() > 4f) v = Vector3.Normalize(v) * 2f;
                var p = pos[i] + v * 0.016f;
                if (MathF.Abs(p.X) > 20f) v.X = -v.X;
                if (MathF.Abs(p.Z) > 20f) v.Z = -v.Z;
                vel[i] = v;
                pos[i] = Vector3.Clamp(p, new Vector3(-20f), new Vector3(20f));
                acc += d;
            }
        }
        _sink = acc;
    }

    /// <summary>The last result, so the work cannot be optimised away.</summary>
    public static float Sink => _sink;

    private static float Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }
}
