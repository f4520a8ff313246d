/*
 * Runs particle effects on a headless host and checks emission, motion, lifetime, pooling and
 * playback state without a window. A test calls Host first, then Effect to place one in the
 * running scene, starts it, steps frames, and compares the effect's counters with the particles
 * handed to the renderer. Time moves only when the host is stepped, so positions and counts can be
 * worked out in advance. A burst at time zero is born in the first stepped frame, so after n
 * frames its particles are n - 1 frames old.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Particles;

/// <summary>
/// xUnit creates a new instance for each test case, so each gets its own directory and host, and
/// Dispose runs after each one.
/// </summary>
public class ParticleTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "particle-tests-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    /// <summary>
    /// Keeps the host in a field so that Dispose can shut it down; a second call in one test would
    /// lose track of the first host. The fixed seed makes random draws repeat between runs.
    /// </summary>
    private HeadlessHost Host(float frameSeconds = 1f / 60f)
    {
        _host = new HeadlessHost(
            new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 11 },
            new GameDefinition([new SceneDefinition("Main", _ => { })]),
            frameSeconds);
        _host.Boot();
        return _host;
    }

    public void Dispose()
    {
        // The host goes first, since it uses the directory. A directory that was never created
        // raises DirectoryNotFoundException, which is an IOException and so is ignored.
        _host?.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The object is positioned before the component is added, so an effect that starts on its own
    /// already has the right place.
    /// </summary>
    private static ParticleEffect Effect(ParticleSettings settings, Vector3 at = default)
    {
        var obj = new SceneObject("Effect");
        obj.Transform.Position = at;
        return obj.AddComponent(new ParticleEffect(settings));
    }

    /// <summary>One still particle, nothing more.</summary>
    private static ParticleSettings Single(float lifetime, float speed = 0f, float gravity = 0f) => new()
    {
        PlayOnAwake = false,
        Duration = 0.1f,
        Bursts = { new ParticleBurst(0f, 1) },
        Lifetime = lifetime,
        Speed = speed,
        GravityModifier = gravity,
        Shape = EmitterShape.Cone,
        Angle = 0f,
        Direction = Vector3.UnitY,
    };

    /// <summary>
    /// Each name is looked up by reflection, so it must match a public static method of
    /// ParticlePresets that takes no arguments; renaming a method there breaks the test only at run
    /// time.
    /// </summary>
    public static TheoryData<string> Presets() => new() { "MuzzleFlash", "HitSparks", "Blood", "Explosion", "Confetti" };

    [Theory]
    [MemberData(nameof(Presets))]
    public void A_preset_shows_particles_then_ends_and_reports_not_playing(string preset)
    {
        var host = Host();
        var settings = (ParticleSettings)typeof(ParticlePresets).GetMethod(preset)!.Invoke(null, null)!;
        var effect = Effect(settings, new Vector3(0, 1, 0));
        effect.Play();
        int most = 0;

        bool ended = host.StepUntil(() =>
        {
            // The peak is recorded during the run because the list must be empty again by the end.
            // The frame limit allows for a particle born at the very end of the duration living
            // the longest lifetime, plus half a second, at 60 frames a second.
            most = Math.Max(most, host.Runtime.Rendering.Particles.Count);
            return !effect.IsPlaying;
        }, maxFrames: (int)((settings.Duration + settings.Lifetime.Max + 0.5f) * 60));

        Assert.True(ended, "still playing");
        Assert.True(most > 0);
        Assert.Empty(host.Runtime.Rendering.Particles);
        Assert.Equal(0, host.Runtime.Particles.PlayingCount);
    }

    [Theory]
    [InlineData(50f, 1f, 1f / 60f)]
    [InlineData(50f, 1f, 1f / 7f)]
    [InlineData(7f, 3f, 1f / 30f)]
    [InlineData(300f, 0.5f, 0.1f)]
    public void Emission_over_time_keeps_to_its_rate_and_stops_at_the_end(float rate, float duration, float frameSeconds)
    {
        var host = Host(frameSeconds);
        var effect = Effect(new ParticleSettings { PlayOnAwake = false, Duration = duration, RateOverTime = rate, Lifetime = 10f, MaxParticles = 1000 });
        effect.Play();

        host.StepSeconds(duration / 2);
        // Computed from the frames actually run, because half the duration need not be a whole
        // number of them: 0.5 s at 1/7 s a frame is 3.5 frames. Four frames at a rate of 50 give
        // about 28.6.
        float halfway = rate * host.Runtime.Time.DeltaTime * (float)host.Runtime.Time.FrameCount;
        Assert.InRange(effect.TotalEmitted, halfway - 1, halfway + 1);

        // Brings the total to one and a half durations, well past the end of emission. The 10 s
        // lifetime outlasts every row, so the particles are still alive when emission has stopped.
        host.StepSeconds(duration);
        Assert.InRange(effect.TotalEmitted, rate * duration - 1, rate * duration + 1);
        Assert.False(effect.IsEmitting);
        Assert.True(effect.IsPlaying); // the particles live on
    }

    [Fact]
    public void A_looping_effect_keeps_emitting_at_its_rate_and_repeats_its_bursts()
    {
        var host = Host(1f / 50f);
        var effect = Effect(new ParticleSettings
        {
            PlayOnAwake = false,
            Duration = 0.5f,
            Looping = true,
            RateOverTime = 20f,
            Bursts = { new ParticleBurst(0.25f, 3) },
            Lifetime = 10f,
            MaxParticles = 1000,
        });
        effect.Play();

        // Stops between bursts, 0.35 s after the fourth and 0.15 s before a fifth, so a frame more
        // or less cannot change the burst count.
        host.StepSeconds(2.1);

        // 2.1 s at 20 per second, and the burst at 0.25, 0.75, 1.25 and 1.75 s.
        Assert.InRange(effect.TotalEmitted, 42 + 12 - 1, 42 + 12 + 1);
        Assert.True(effect.IsEmitting);
    }

    [Fact]
    public void Particles_fall_by_the_physics_worlds_gravity()
    {
        var host = Host(0.1f);
        host.Runtime.Physics.Gravity = new Vector3(0, -20f, 0);
        var effect = Effect(Single(5f, 0f, 1f), new Vector3(0, 10, 0));
        effect.Play();

        host.Step(6); // born in the first frame: half a second old after the sixth

        // Expects 10 - 2.5 = 7.5. The tight tolerance demands the exact parabola: adding velocity
        // and then position frame by frame would give 7.0.
        Assert.Equal(10 - 0.5 * 20 * 0.5 * 0.5, Assert.Single(host.Runtime.Rendering.Particles).Position.Y, 0.002);
    }

    [Fact]
    public void An_effect_on_an_inactive_object_neither_plays_nor_draws()
    {
        var host = Host();
        var parent = new SceneObject("Parent", active: false);
        // The child is active itself; only its parent is off, so the effect has to go by the state
        // of the whole hierarchy.
        var child = new SceneObject("Effect", parent.Transform);
        var effect = child.AddComponent(new ParticleEffect(Single(1f)));

        effect.Play();
        effect.Emit(3);
        host.Step(3);

        Assert.False(effect.IsPlaying);
        Assert.Empty(host.Runtime.Rendering.Particles);
    }

    [Theory]
    [InlineData(1f, 0f, 1f / 60f)]
    [InlineData(2f, 0f, 1f / 20f)]
    [InlineData(1f, 6f, 1f / 60f)]
    [InlineData(-0.5f, 0f, 1f / 30f)]
    [InlineData(0f, 2f, 1f / 60f)]
    public void A_particle_falls_by_gravity_and_is_gone_when_its_life_is_over(float gravity, float upSpeed, float frameSeconds)
    {
        // Falls between frames at every rate used here. At 1/60 s, frame 73 has age 1.2 and still
        // shows the particle, while frame 74 has age 1.217 and must not.
        const float lifetime = 1.21f;
        var host = Host(frameSeconds);
        var effect = Effect(Single(lifetime, upSpeed, gravity), new Vector3(0, 10, 0));
        effect.Play();
        // Fetched once and read after every step, so the test relies on this collection being
        // updated in place.
        var particles = host.Runtime.Rendering.Particles;

        for (int frame = 1; frame * frameSeconds < lifetime + 0.3f; frame++)
        {
            host.Step();
            double age = (frame - 1) * (double)frameSeconds; // born in the first frame
            if (age < lifetime - 1e-3)
            {
                var p = Assert.Single(particles);
                // Uses the default gravity of 9.81, which this test leaves unset. With gravity 1
                // and upward speed 6, age 1 gives 10 + 6 - 4.905 = 11.095; a negative modifier
                // makes the particle rise.
                double y = 10 + upSpeed * age - 0.5 * 9.81 * gravity * age * age;
                Assert.Equal(y, p.Position.Y, 0.002);
                Assert.Equal(0f, p.Position.X, 4);
            }
            else if (age > lifetime + 1e-3)
            {
                Assert.Empty(particles);
                Assert.False(effect.IsPlaying);
            }
        }
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_a_moving_effect_and_local_ones_ride_along(SimulationSpace space, float expectedX)
    {
        var host = Host();
        var settings = Single(3f);
        settings.Bursts[0] = new ParticleBurst(0f, 5);
        settings.Space = space;
        var effect = Effect(settings, new Vector3(0, 1, 0));
        effect.Play();
        // The burst must be born before the move; otherwise world particles would also start at x
        // = 5 and both rows would look alike.
        host.Step();

        effect.Transform.Position = new Vector3(5, 1, 0);
        host.Step();

        Assert.Equal(5, host.Runtime.Rendering.Particles.Count);
        Assert.All(host.Runtime.Rendering.Particles, p => Assert.Equal(expectedX, p.Position.X, 3));
    }

    [Fact]
    public void The_pool_caps_the_live_particles()
    {
        var host = Host();
        var settings = Single(1f);
        settings.Bursts[0] = new ParticleBurst(0f, 100);
        settings.MaxParticles = 10;
        var effect = Effect(settings);
        effect.Play();

        host.Step();

        Assert.Equal(10, host.Runtime.Rendering.Particles.Count);
        // Only particles that found room count as emitted: 10 of the 100 asked for.
        Assert.Equal(10, effect.TotalEmitted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Stop_ends_the_emission_and_clearing_ends_the_particles_too(bool clear)
    {
        var host = Host();
        var effect = Effect(new ParticleSettings { PlayOnAwake = false, Looping = true, RateOverTime = 30f, Lifetime = 0.5f });
        effect.Play();
        host.StepSeconds(1);
        Assert.True(effect.ParticleCount > 5);

        effect.Stop(clear);
        // Read after Stop and compared at the end, to show that nothing more is emitted. The flags
        // are checked before any step, so Stop has to change them at once.
        long emitted = effect.TotalEmitted;
        Assert.False(effect.IsEmitting);
        Assert.Equal(!clear, effect.IsPlaying);

        host.Step();
        Assert.Equal(clear, host.Runtime.Rendering.Particles.Count == 0);
        // Longer than the 0.5 s lifetime, so particles left alive by a plain Stop have died by
        // then.
        host.StepSeconds(0.6);
        Assert.False(effect.IsPlaying);
        Assert.Empty(host.Runtime.Rendering.Particles);
        Assert.Equal(emitted, effect.TotalEmitted);
    }

    [Fact]
    public void Play_while_emitting_goes_on_and_play_after_the_end_starts_over()
    {
        var host = Host();
        var settings = Single(0.2f);
        settings.Duration = 0.5f;
        var effect = Effect(settings);
        effect.Play();
        host.StepSeconds(0.3);
        effect.Play();
        // At 0.3 s the particle is already dead but the 0.5 s duration is still running, so the
        // second Play must change nothing; a restart would have put the time back to zero.
        Assert.True(effect.Time > 0.25f);

        host.StepSeconds(1);
        Assert.False(effect.IsPlaying);
        effect.Play();
        host.Step();

        // One particle from each full run: the total carries over a replay, and a restart at 0.3 s
        // would have made it three.
        Assert.Equal(2, effect.TotalEmitted);
        Assert.Single(host.Runtime.Rendering.Particles);
    }

    [Fact]
    public void An_effect_plays_when_its_object_appears_and_is_cleared_when_it_goes()
    {
        var host = Host();
        var obj = new SceneObject("Blast", active: false);
        var effect = obj.AddComponent(new ParticleEffect(ParticlePresets.Explosion()));
        host.Step();
        Assert.False(effect.IsPlaying);

        // Play is not called in this test; activation alone starts the effect.
        obj.SetActive(true);
        host.Step();
        Assert.NotEmpty(host.Runtime.Rendering.Particles);

        obj.SetActive(false);
        host.Step();
        Assert.False(effect.IsPlaying);
        Assert.Empty(host.Runtime.Rendering.Particles);
    }

    [Fact]
    public void Colour_and_size_change_over_life()
    {
        var host = Host(0.05f);
        var settings = Single(1f);
        settings.StartColor = new Color(200, 100, 50);
        settings.ColorOverLife = ColorGradient.Between(Color.White, Color.White.WithAlpha(0));
        settings.Size = 0.4f;
        settings.SizeAtEnd = 0f;
        var effect = Effect(settings);
        effect.Play();

        host.Step(11); // age 0.5
        var p = Assert.Single(host.Runtime.Rendering.Particles);

        // White in the gradient leaves the start colour as it was, so the two are combined rather
        // than one replacing the other. Halfway through life, alpha is about 127 and the size is
        // half of 0.4.
        Assert.Equal((200, 100, 50), (p.Color.R, p.Color.G, p.Color.B));
        Assert.InRange(p.Color.A, 126, 129);
        Assert.Equal(0.2f, p.Size, 3);
    }

    [Fact]
    public void Settings_that_cannot_work_are_refused_with_a_warning()
    {
        var host = Host();
        var settings = Single(1f);
        settings.MaxParticles = 0;
        var effect = Effect(settings);

        effect.Play();
        host.Step();

        Assert.False(effect.IsPlaying);
        // Play does not throw on a capacity of zero; the log is where the refusal and its reason
        // show up.
        Assert.Contains(host.Runtime.Log.Recent, l => l.Contains("not played") && l.Contains("capacity"));
    }
}
