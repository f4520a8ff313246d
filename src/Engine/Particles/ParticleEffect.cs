using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Particles;

/// <summary>
/// A particle effect on a scene object: Play starts a play of <see cref="ParticleSettings.Duration"/>
/// seconds (bursts and emission over time), Stop ends the emission, and the effect counts as playing
/// while it emits or while any of its particles is alive. The particle system moves the particles each
/// frame and hands them to the renderer. Disabling the effect (or its object) clears it.
/// </summary>
public sealed class ParticleEffect : SceneComponent
{
    private ParticleSettings _settings;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _emitting;
    private bool _registered;
    private double _time;
    private float _emitCarry;

    public ParticleEffect()
        : this(new ParticleSettings())
    {
    }

    public ParticleEffect(ParticleSettings settings) => _settings = settings;

    /// <summary>What it emits; can be changed between plays (capacity changes apply at the next play).</summary>
    public ParticleSettings Settings
    {
        get => _settings;
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public bool IsEmitting => _emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Particles made since the effect was created.</summary>
    public long TotalEmitted { get; private set; }

    /// <summary>Seconds since the current play began (counting on through loops).</summary>
    public float Time => (float)_time;

    /// <summary>Starts a play; does nothing while it is emitting already.</summary>
    public void Play()
    {
        // An effect on an inactive object (or a disabled one) neither plays nor draws.
        if (_emitting || Destroyed || SceneObject == null || !IsActiveAndEnabled) return;
        var problem = _settings.Validate();
        if (problem != null)
        {
            Runtime.Log.Warning($"particle effect on '{SceneObject.Name}' not played: {problem}");
            return;
        }
        EnsureCapacity();
        _emitting = true;
        _time = 0;
        _emitCarry = 0.5f; // the first particle of a steady stream comes half an interval in
        Register();
    }

    /// <summary>Ends the emission; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (Destroyed || SceneObject == null || count <= 0) return;
        if (!IsActiveAndEnabled) return;
        EnsureCapacity();
        var system = Runtime.Particles;
        BeginFrameSpace(out var toWorld, out _);
        EmitNow(count, system.Random, toWorld);
        Register();
    }

    protected internal override void OnEnable()
    {
        Runtime.Particles.Reserve(Capacity);
        if (_settings.PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _emitting = false;
        if (_registered)
        {
            _registered = false;
            Runtime.Particles.Unregister(this);
        }
        ReleaseStorage();
    }

    /// <summary>One frame: ages and moves the live particles, emits new ones, writes them out. False once finished.</summary>
    internal bool Simulate(float dt, ParticleRandom random, List<ParticleInstance> output)
    {
        var s = _settings;
        BeginFrameSpace(out var toWorld, out var gravity);
        gravity *= s.GravityModifier;

        // Age and move.
        float drag = MathF.Max(0f, 1f - s.Drag * dt);
        var half = 0.5f * dt * dt * gravity;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Position += p.Velocity * dt + half;
            p.Velocity = (p.Velocity + gravity * dt) * drag;
            i++;
        }

        // Emit.
        if (_emitting)
        {
            double from = _time;
            double to = from + dt;
            int n = 0;
            var bursts = s.Bursts;
            for (int b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                n += burst.Count * (s.Looping ? Cycles(from, to, burst.Time, s.Duration) : (burst.Time >= from && burst.Time < to && burst.Time < s.Duration ? 1 : 0));
            }
            double activeTo = s.Looping ? to : Math.Min(to, s.Duration);
            if (activeTo > from && s.RateOverTime > 0f)
            {
                _emitCarry += (float)(s.RateOverTime * (activeTo - from));
                int steady = (int)_emitCarry;
                _emitCarry -= steady;
                n += steady;
            }
            _time = to;
            if (!s.Looping && to >= s.Duration) _emitting = false;
            if (n > 0) EmitNow(n, random, toWorld);
        }

        // Write out.
        var gradient = s.ColorOverLife;
        for (int k = 0; k < _count; k++)
        {
            ref var p = ref _particles[k];
            float life = p.Age / p.Lifetime;
            var colour = p.Color;
            if (gradient != null) colour = Multiply(colour, gradient.Evaluate(life));
            output.Add(new ParticleInstance
            {
                Position = s.Space == SimulationSpace.Local ? Vector3.Transform(p.Position, toWorld) : p.Position,
                Size = p.Size * (1f + (s.SizeAtEnd - 1f) * life),
                Color = colour,
                Turned = p.SpinRate != 0f,
                Rotation = p.SpinRate != 0f ? Quaternion.CreateFromAxisAngle(p.SpinAxis, p.SpinRate * p.Age) : Quaternion.Identity,
                Thickness = s.Thickness,
            });
        }
        return IsPlaying;
    }

    /// <summary>The system let go of the finished effect: its storage goes back to the system's pool.</summary>
    internal void MarkUnregistered()
    {
        _registered = false;
        ReleaseStorage();
    }

    /// <summary>How often point <paramref name="at"/> of a cycle of <paramref name="period"/> seconds falls in [from, to).</summary>
    private static int Cycles(double from, double to, float at, float period)
    {
        if (at >= period) return 0;
        long first = (long)Math.Ceiling((from - at) / period);
        long last = (long)Math.Ceiling((to - at) / period) - 1;
        long n = last - first + 1;
        return n <= 0 ? 0 : (int)Math.Min(n, 64);
    }

    private void BeginFrameSpace(out Matrix4x4 toWorld, out Vector3 gravity)
    {
        var world = Runtime.Physics.Gravity;
        toWorld = Transform.LocalToWorld;
        gravity = _settings.Space == SimulationSpace.Local ? Vector3.Transform(world, Quaternion.Inverse(Transform.Rotation)) : world;
    }

    private void EmitNow(int n, ParticleRandom random, in Matrix4x4 toWorld)
    {
        var s = _settings;
        bool local = s.Space == SimulationSpace.Local;
        var rotation = local ? Quaternion.Identity : Transform.Rotation;
        var axis = s.Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(s.Direction) : Vector3.UnitZ;
        var basis = Rotations.LookRotation(axis, MathF.Abs(axis.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var palette = s.Palette;
        for (int k = 0; k < n && _count < _particles.Length; k++)
        {
            Vector3 dir, pos;
            switch (s.Shape)
            {
                case EmitterShape.Sphere:
                case EmitterShape.Hemisphere:
                    {
                        dir = random.OnUnitSphere();
                        if (s.Shape == EmitterShape.Hemisphere && Vector3.Dot(dir, axis) < 0f) dir = -dir;
                        pos = dir * (s.Radius * MathF.Cbrt(random.Next()));
                        break;
                    }
                default:
                    {
                        float cosA = MathF.Cos(Math.Clamp(s.Angle, 0f, 180f) * Rotations.Deg2Rad);
                        float z = 1f - random.Next() * (1f - cosA);
                        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                        float phi = random.Next() * MathF.Tau;
                        dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), basis);
                        if (s.Radius > 0f)
                        {
                            float rr = s.Radius * MathF.Sqrt(random.Next());
                            float a = random.Next() * MathF.Tau;
                            pos = Vector3.Transform(new Vector3(rr * MathF.Cos(a), rr * MathF.Sin(a), 0f), basis);
                        }
                        else
                        {
                            pos = Vector3.Zero;
                        }
                        break;
                    }
            }
            var velocity = dir * s.Speed.Lerp(random.Next());
            if (!local)
            {
                pos = Vector3.Transform(pos, toWorld);
                velocity = Vector3.Transform(velocity, rotation);
            }
            Color colour = palette is { Length: > 0 } ? palette[(int)(random.Next() * palette.Length) % palette.Length]
                : s.StartColorAlt is Color alt ? Color.Lerp(s.StartColor, alt, random.Next()) : s.StartColor;
            // Only tumbling effects draw the extra numbers, so every other effect plays as it always did.
            var spinAxis = Vector3.UnitY;
            float spinRate = 0f;
            if (s.Spin > 0f)
            {
                spinAxis = new Vector3(random.Next() - 0.5f, random.Next() - 0.5f, random.Next() - 0.5f);
                spinAxis = spinAxis.LengthSquared() < 1e-4f ? Vector3.UnitX : Vector3.Normalize(spinAxis);
                spinRate = (0.4f + 0.6f * random.Next()) * s.Spin * Rotations.Deg2Rad;
            }
            _particles[_count++] = new Particle
            {
                SpinAxis = spinAxis,
                SpinRate = spinRate,
                Position = pos,
                Velocity = velocity,
                Age = 0f,
                Lifetime = s.Lifetime.Lerp(random.Next()),
                Size = s.Size.Lerp(random.Next()),
                Color = colour,
            };
            TotalEmitted++;
        }
    }

    private int Capacity => Math.Clamp(_settings.MaxParticles, 1, 100_000);

    private void EnsureCapacity()
    {
        int capacity = Capacity;
        if (_particles.Length == capacity) return;
        var pool = Runtime.Particles;
        var next = pool.Rent(capacity);
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, next, _count);
        if (_particles.Length > 0) pool.Return(_particles);
        _particles = next;
    }

    /// <summary>
    /// Hands the particle storage back to the system once nothing is alive in it, so that the many effects
    /// that play now and then (a hit, a death) share a few buffers instead of each keeping its own.
    /// </summary>
    private void ReleaseStorage()
    {
        _count = 0;
        if (_particles.Length == 0) return;
        Runtime.Particles.Return(_particles);
        _particles = Array.Empty<Particle>();
    }

    private void Register()
    {
        if (_registered) return;
        _registered = true;
        Runtime.Particles.Register(this);
    }

    private static Color Multiply(Color a, Color b) =>
        new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    internal struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
        public Vector3 SpinAxis;

        /// <summary>Radians a second; 0 for an upright cube.</summary>
        public float SpinRate;
    }
}
