using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Maths;
using Engine;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scene;
using R3;

namespace Game.Bench;

/// <summary>
/// One frame of the headless loop over a scene of many objects, each with a component that works every
/// frame and a subscription to the physics-step stream: the engine's own per-frame cost and allocations.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class LoopBench
{
    private HeadlessHost _host = null!;
    private string _dir = "";

    [Params(1000)]
    public int Objects { get; set; }

    /// <summary>Physics steps seen by the subscriptions (kept so the work is not optimised away).</summary>
    public static long Steps;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "rr-bench-" + Environment.ProcessId);
        var game = new GameDefinition(new[] { new SceneDefinition("Main", _ => Populate(Objects)) });
        _host = new HeadlessHost(new EngineOptions { DataDir = _dir, LogToConsole = false }, game);
        _host.Step(120); // everything started, lists grown, code warm
    }

    private static void Populate(int count)
    {
        var runtime = EngineRuntime.Current;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Mover" + i);
            o.Transform.Position = new Vector3(i % 32, 0, i / 32);
            o.AddComponent<Mover>().Speed = 0.5f + (i % 7) * 0.1f;
            o.AddComponent<MeshRenderer>();
            o.AddDisposable(runtime.EveryPhysicsStep.Subscribe(o.Transform, static (_, t) =>
            {
                Steps++;
                if (t.LocalPosition.Y > 1f) t.LocalPosition = t.LocalPosition with { Y = 0 };
            }));
        }
    }

    /// <summary>A frame at 60 per second: most frames run one physics step, some none.</summary>
    [Benchmark(Description = "frame (1/60 s)")]
    public void Frame() => _host.Runtime.Step(1.0 / 60.0);

    /// <summary>A frame of exactly one physics step.</summary>
    [Benchmark(Description = "frame with one physics step (0.02 s)")]
    public void FrameWithStep() => _host.Runtime.Step(GameTime.FixedDeltaTime);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private sealed class Mover : SceneComponent
    {
        public float Speed;

        protected override void Update()
        {
            var t = Transform;
            float dt = Runtime.Time.DeltaTime;
            t.LocalPosition += new Vector3(0, Speed * dt * 0.01f, 0);
            t.LocalRotation = Rotations.Yaw((float)Runtime.Time.Time * 30f * Speed);
        }
    }
}
