using Engine.Core;
using Engine.Particles;
using Engine.Scene;

namespace Engine.Tests.Core;

/// <summary>
/// Routines that wait again and again, and effects that play now and then, must not feed the garbage
/// collector in a level that runs for minutes. Bytes are counted on the loop's thread over many frames (the
/// lesser of two such stretches), against a generous bound: this guards against an allocation per wait or
/// per play, not a timing.
/// </summary>
[Collection(AllocationCounting.Name)]
public class SteadyAllocationTests
{
    private const int Frames = 600;
    private const long BoundPerFrame = 8;

    public static TheoryData<string, int> Waits => new()
    {
        // routine, at least this many resumptions over the measured frames
        { "a frame at a time until its object goes", Frames - 1 },
        { "20 ms at a time", Frames / 3 },
        { "20 ms at a time until its object goes", Frames / 3 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_that_waits_again_and_again_allocates_nothing_once_warm(string routine, int atLeast)
    {
        using var t = new TestHost();
        var obj = new SceneObject("waiter");
        int resumed = 0;
        Start(routine, obj, () => resumed++);
        t.Step(60); // warm: pools and lists grow to their size

        int before = resumed;
        long bytes = AllocationCounting.LeastOfTwo(() => t.Step(Frames));

        Assert.True(resumed - before >= 2 * atLeast, $"the routine resumed {resumed - before} times in {2 * Frames} frames");
        Assert.True(bytes <= BoundPerFrame * Frames, $"{bytes} bytes in {Frames} frames");
    }

    private static async void Start(string routine, SceneObject obj, Action resumed)
    {
        switch (routine)
        {
            case "a frame at a time until its object goes":
                while (await Wait.NextFrame(obj.DestroyToken)) resumed();
                break;
            case "20 ms at a time":
                while (obj.Exists)
                {
                    await Wait.Milliseconds(20);
                    resumed();
                }
                break;
            case "20 ms at a time until its object goes":
                while (await Wait.Milliseconds(20, obj.DestroyToken)) resumed();
                break;
            default:
                throw new ArgumentException(routine);
        }
    }

    [Fact]
    public void Effects_played_one_after_another_share_their_particle_storage()
    {
        using var t = new TestHost();
        var effects = new List<ParticleEffect>();
        for (int i = 0; i < 30; i++)
        {
            var settings = new ParticleSettings { PlayOnAwake = false, Duration = 0.1f, Lifetime = 0.2f, MaxParticles = 64, Bursts = { new ParticleBurst(0f, 40) } };
            effects.Add(new SceneObject("hit " + i).AddComponent(new ParticleEffect(settings)));
        }
        effects[0].Play();
        t.Step(30); // the first play sizes the pool

        long emitted = effects.Sum(e => e.TotalEmitted);
        long bytes = AllocationCounting.LeastOfTwo(() =>
        {
            for (int i = 1; i < effects.Count; i++)
            {
                effects[i].Play();
                t.Step(30);
            }
        });

        Assert.Equal(2 * 29 * 40, effects.Sum(e => e.TotalEmitted) - emitted);
        Assert.True(bytes <= BoundPerFrame * 29 * 30, $"{bytes} bytes for 29 plays");
    }
}
