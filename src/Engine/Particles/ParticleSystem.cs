using System.Numerics;
using Engine.Collections;
using Engine.Core;

namespace Engine.Particles;

/// <summary>
/// Moves the particles of every playing effect once per frame, after LateUpdate (so effects sit on the
/// final poses), and refills <see cref="RenderRegistry.Particles"/> with what is alive. Effects leave the
/// list by themselves when they finish and hand their particle storage back to a pool here, so effects that
/// play again, or new ones, reuse it. Pools have fixed sizes: a steady stream allocates nothing.
/// </summary>
public sealed class ParticleSystem : IEngineSystem
{
    private readonly EngineRuntime _runtime;
    private readonly SlotList<ParticleEffect> _playing = new();
    private readonly Dictionary<int, Stack<ParticleEffect.Particle[]>> _buffers = new();
    private readonly Dictionary<int, int> _made = new();

    /// <summary>Buffers of each size made when effects are set up, before any of them plays.</summary>
    private const int ReservedPerSize = 2;

    internal ParticleSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        Random = new ParticleRandom(runtime.Options.Seed);
        if (runtime.Rendering.Particles.Capacity < 2048) runtime.Rendering.Particles.Capacity = 2048;
    }

    /// <summary>Effects playing now.</summary>
    public int PlayingCount => _playing.Count;

    /// <summary>Particles handed to the renderer this frame.</summary>
    public int ParticleCount => _runtime.Rendering.Particles.Count;

    /// <summary>The effects' own random numbers, so that particles never shift the game's random sequence.</summary>
    internal ParticleRandom Random { get; }

    /// <summary>Particle buffers kept for reuse, of every size (a census for leak checks).</summary>
    public int PooledBuffers
    {
        get
        {
            int n = 0;
            foreach (var stack in _buffers.Values) n += stack.Count;
            return n;
        }
    }

    internal void Register(ParticleEffect effect) => _playing.Add(effect);

    /// <summary>A particle buffer of exactly <paramref name="capacity"/> places, from the pool when one is free.</summary>
    internal ParticleEffect.Particle[] Rent(int capacity)
    {
        if (_buffers.TryGetValue(capacity, out var stack) && stack.Count > 0) return stack.Pop();
        _made[capacity] = _made.GetValueOrDefault(capacity) + 1;
        return new ParticleEffect.Particle[capacity];
    }

    /// <summary>
    /// Makes the first buffers of a size when an effect of that size is set up (with its level), so that the
    /// first hits and deaths in play find storage waiting; later effects of the size share them.
    /// </summary>
    internal void Reserve(int capacity)
    {
        int made = _made.GetValueOrDefault(capacity);
        if (made >= ReservedPerSize) return;
        for (; made < ReservedPerSize; made++) Return(new ParticleEffect.Particle[capacity]);
        _made[capacity] = made;
    }

    internal void Return(ParticleEffect.Particle[] buffer)
    {
        if (!_buffers.TryGetValue(buffer.Length, out var stack)) _buffers[buffer.Length] = stack = new Stack<ParticleEffect.Particle[]>();
        stack.Push(buffer);
    }

    internal void Unregister(ParticleEffect effect) => _playing.Remove(effect);

    void IEngineSystem.LateFrame(float dt)
    {
        var output = _runtime.Rendering.Particles;
        output.Clear();
        _playing.ForEach((this, output, dt), static (effect, s) =>
        {
            bool alive;
            try { alive = effect.Simulate(s.dt, s.Item1.Random, s.output); }
            catch (Exception ex)
            {
                s.Item1._runtime.Log.Exception(ex);
                alive = false;
            }
            if (alive) return;
            effect.MarkUnregistered();
            s.Item1._playing.Remove(effect);
        });
    }

    public override string ToString() => $"{_playing.Count} effects, {ParticleCount} particles";
}

/// <summary>A small fast generator (xorshift) for particle spread; deterministic for a seed.</summary>
internal sealed class ParticleRandom
{
    private uint _state;

    public ParticleRandom(int seed) => _state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

    /// <summary>A float in [0, 1).</summary>
    public float Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public Vector3 OnUnitSphere()
    {
        float z = Next() * 2f - 1f;
        float a = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
