/*
 * Times one engine step over a crowd of characters that is built once and then kept moving. Setup
 * boots a runtime on a temporary data directory, fills it and calls Frame many times, so that the
 * timed calls start from a running scene. Frame changes the animators' inputs and restarts
 * finished bursts before it steps the runtime. _runners and _bursts carry the objects from Setup
 * to Frame, and Cleanup comes last because it disposes that runtime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Scene;

namespace Game.Bench;

/// <summary>
/// One frame of a busy level's characters: 100 animated humanoids (runners blending by stick,
/// chasers, throwers firing their release event) and, in the second case, a handful of particle
/// effects — two steady streams and bursts replayed as soon as they end. One operation is one frame.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    private const int Runners = 50;
    private const int Chasers = 30;
    private const int Throwers = 20;

    private string _dir = "";
    private EngineRuntime _runtime = null!;
    private readonly List<Animator> _runners = new();
    private readonly List<ParticleEffect> _bursts = new();
    /// <summary>
    /// Keeps counting through the 600 warm-up calls, so the first call after Setup uses 601 and an
    /// angle of 6.01 radians.
    /// </summary>
    private long _frame;

    [Params(false, true)]
    public bool Effects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "anim-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new EngineRuntime(new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 5 });
        _runtime.Scenes.SetBuildList([new SceneDefinition("Main", _ => { })]);
        _runtime.Boot();

        // One controller per kind is shared by its characters, and the comparisons below use it to
        // tell the kind: i = 50 to 79 are chasers, 80 to 99 throwers.
        var runner = HumanoidClips.CreateRunnerController();
        var chaser = HumanoidClips.CreateEnemyController(HumanoidAttack.Smash);
        var thrower = HumanoidClips.CreateEnemyController(HumanoidAttack.Throw);
        for (int i = 0; i < Runners + Chasers + Throwers; i++)
        {
            var obj = new SceneObject("Character" + i);
            obj.Transform.Position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            var controller = i < Runners ? runner : i < Runners + Chasers ? chaser : thrower;
            if (controller == thrower) obj.AddComponent<ThrowReceiver>();
            // Must come before the Animator lookup, which relies on Build having put one on this
            // object. The red value wraps in the byte cast: i = 7 gives 259, stored as 3.
            HumanoidBody.Build(obj.Transform, new HumanoidLook { Shirt = new Color((byte)(i * 37), 120, 200) }, controller);
            var animator = obj.GetComponent<Animator>()!;
            if (controller == runner)
            {
                animator.SetTrigger("go");
                _runners.Add(animator);
            }
            else
            {
                animator.SetInteger("move", controller == chaser ? 1 : 2);
            }
        }

        if (Effects)
        {
            var confetti = ParticlePresets.Confetti();
            confetti.Looping = true;
            Place(confetti, new Vector3(-3f, 0f, 0f));
            var sparks = ParticlePresets.HitSparks();
            sparks.Looping = true;
            sparks.Duration = 0.2f;
            Place(sparks, new Vector3(3f, 1f, 0f));
            _bursts.Add(Place(ParticlePresets.MuzzleFlash(), new Vector3(0f, 1.4f, 0.5f)));
            _bursts.Add(Place(ParticlePresets.Blood(), new Vector3(4f, 1f, 4f)));
            _bursts.Add(Place(ParticlePresets.Explosion(), new Vector3(8f, 0.5f, 8f)));
            _bursts.Add(Place(ParticlePresets.HitSparks(), new Vector3(2f, 1f, 6f)));
        }

        // Warm up: every state entered, every pool filled, every list grown.
        for (int i = 0; i < 600; i++) Frame();
    }

    private static ParticleEffect Place(ParticleSettings settings, Vector3 at)
    {
        var obj = new SceneObject("Effect");
        obj.Transform.Position = at;
        var effect = obj.AddComponent(new ParticleEffect(settings));
        effect.Play();
        return effect;
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The stick turns slowly, as a player's would; every runner follows it.
        float a = _frame * 0.01f;
        // Sine and cosine keep the stick at length 1 whatever the angle; a full turn takes about
        // 628 frames.
        float hor = MathF.Sin(a), ver = MathF.Cos(a);
        for (int i = 0; i < _runners.Count; i++)
        {
            _runners[i].SetFloat("hor", hor);
            _runners[i].SetFloat("ver", ver);
        }
        for (int i = 0; i < _bursts.Count; i++)
        {
            if (!_bursts[i].IsPlaying) _bursts[i].Play();
        }
        _runtime.Step(1.0 / 60.0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime is disposed before its data directory is deleted. An IOException, which
        // includes a directory that does not exist, is swallowed so that it cannot fail the run.
        _runtime.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private sealed class ThrowReceiver : SceneComponent
    {
        public int Count;

        public void Throw() => Count++;
    }
}
