using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Maths;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Scene;

namespace Game.Bench;

/// <summary>
/// Cost of the physics step with many moving trigger volumes among static level geometry (blades, zones and
/// characters' triggers among walls, crates and ground), and of sphere queries against the same world.
/// One operation is one physics step (or one batch of queries); the memory column is bytes per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private readonly List<Transform> _movers = new();
    private readonly List<Vector3> _centres = new();
    private readonly List<Collider> _found = new();
    private EngineRuntime _runtime = null!;
    private IEngineSystem _physics = null!;
    private string _dir = "";
    private int _tick;

    /// <summary>Moving trigger colliders.</summary>
    [Params(300, 1200)]
    public int Triggers { get; set; }

    /// <summary>Static solid colliders spread over the level.</summary>
    [Params(500, 2000)]
    public int Statics { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "rr-physics-bench", Guid.NewGuid().ToString("N"));
        _runtime = new EngineRuntime(new EngineOptions { DataDir = _dir, LogToConsole = false });
        _runtime.Scenes.SetBuildList(new[] { new SceneDefinition("Main", _ => { }) });
        _runtime.Boot();
        var random = new Random(7);
        const float half = 100f;

        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * half, 1, 2 * half);

        for (int i = 0; i < Statics; i++)
        {
            var o = new SceneObject("static");
            o.Transform.Position = new Vector3(Next(random, half), 0.5f, Next(random, half));
            o.Transform.Rotation = Rotations.Yaw(random.Next(0, 360));
            if (i % 3 == 0) o.AddComponent<SphereCollider>().Radius = 0.5f + (float)random.NextDouble();
            else o.AddComponent<BoxCollider>().Size = new Vector3(1 + 2 * (float)random.NextDouble(), 1, 1 + 2 * (float)random.NextDouble());
        }

        for (int i = 0; i < Triggers; i++)
        {
            var o = new SceneObject("trigger");
            var c = new Vector3(Next(random, half - 5), 1f, Next(random, half - 5));
            o.Transform.Position = c;
            Collider col = i % 2 == 0 ? o.AddComponent<SphereCollider>() : o.AddComponent<CapsuleCollider>();
            col.IsTrigger = true;
            o.AddComponent<EntryCounter>();
            _movers.Add(o.Transform);
            _centres.Add(c);
        }
        _physics = _runtime.Physics;
        for (int i = 0; i < 50; i++) Step(); // warm: every cell, pair and list at its working size
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runtime.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Every trigger walks a circle of radius 4 at about 6 units per second; then one physics step.</summary>
    [Benchmark]
    public void Step()
    {
        _tick++;
        float t = _tick * GameTime.FixedDeltaTime;
        for (int i = 0; i < _movers.Count; i++)
        {
            float a = t * 1.5f + i;
            _movers[i].Position = _centres[i] + new Vector3(MathF.Cos(a) * 4f, 0f, MathF.Sin(a) * 4f);
        }
        _physics.PhysicsStep(GameTime.FixedDeltaTime);
    }

    /// <summary>100 sphere queries of radius 4.5 (a bomb blast) at the triggers' places.</summary>
    [Benchmark]
    public int Queries()
    {
        int n = 0;
        var world = _runtime.Physics;
        for (int i = 0; i < 100; i++) n += world.OverlapSphere(_movers[i].Position, 4.5f, _found);
        return n;
    }

    private static float Next(Random r, float half) => (float)(r.NextDouble() * 2 - 1) * half;

    private sealed class EntryCounter : SceneComponent
    {
        public int Count;

        protected override void OnTriggerEnter(Collider other) => Count++;
    }
}
