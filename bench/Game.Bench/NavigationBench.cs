using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Maths;
using Engine;
using Engine.Core;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;

namespace Game.Bench;

/// <summary>
/// 150 agents chase a target that runs laps round a 60 x 60 arena with walls; like enemies, each agent
/// takes the target's position as its destination every 30 frames, staggered. One operation is one
/// frame: the engine's whole frame, or the navigation system's share of it alone.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private const int Frames = 60;
    private const float Dt = 1f / 60f;
    private const int GroundLayer = 8;
    private const int ObstacleLayer = 10;

    private static readonly Vector3[] Laps =
    [
        new(25, 0, 25), new(25, 0, -25), new(-25, 0, -25), new(-28.5f, 0, 0), new(-28.5f, 0, 25),
    ];

    private readonly List<NavAgent> _agents = new();
    private HeadlessHost _host = null!;
    private IEngineSystem _navigation = null!;
    private string _dataDir = "";
    private Vector3 _target;
    private int _leg;
    private long _frame;

    [Params(0.5f, 0.25f)]
    public float CellSize { get; set; }

    [Params(150)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "rr-nav-bench", Guid.NewGuid().ToString("N"));
        var main = new SceneDefinition("Main", _ => BuildArena());
        _host = new HeadlessHost(new EngineOptions { DataDir = _dataDir, LogToConsole = false }, new GameDefinition([main]));
        _host.Boot();
        var runtime = _host.Runtime;
        runtime.Navigation.BuildFromScene(runtime.Scenes.GetSceneAt(0), 1 << GroundLayer, 1 << ObstacleLayer, 0.5f, CellSize);
        for (int i = 0; i < Agents; i++)
        {
            var o = new SceneObject("enemy");
            o.Transform.Position = new Vector3(-28 + i % 15 * 1.2f, 0, -28 + i / 15 * 1.2f);
            var a = o.AddComponent<NavAgent>();
            a.Speed = 11f;
            a.Radius = 0.4f;
            a.StoppingDistance = 0.5f;
            _agents.Add(a);
        }
        _navigation = runtime.Navigation;
        _target = Laps[0];
        // Let the crowd catch up with the target and the field pool fill, so that what is measured is the chase.
        for (int i = 0; i < 60 * 20; i++) EngineFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>One whole engine frame with the chase in it.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void EngineFrames()
    {
        for (int i = 0; i < Frames; i++) EngineFrame();
    }

    /// <summary>The navigation system's work of one frame alone (target, destinations and agents' moves).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void NavigationFrames()
    {
        for (int i = 0; i < Frames; i++)
        {
            MoveTarget();
            _navigation.Frame(Dt);
        }
    }

    private void EngineFrame()
    {
        MoveTarget();
        _host.Runtime.Step(Dt);
    }

    private void MoveTarget()
    {
        _target = MathUtil.MoveTowards(_target, Laps[_leg], 8f * Dt);
        if (_target == Laps[_leg]) _leg = (_leg + 1) % Laps.Length;
        for (int i = (int)(_frame % 30); i < _agents.Count; i += 30) _agents[i].SetDestination(_target);
        _frame++;
    }

    private static void BuildArena()
    {
        Box(new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), GroundLayer, 0);
        Box(new Vector3(-10, 1, -5), new Vector3(1, 2, 30), ObstacleLayer, 0);
        Box(new Vector3(5, 1, 10), new Vector3(24, 2, 1), ObstacleLayer, 0);
        Box(new Vector3(15, 1, -10), new Vector3(1, 2, 24), ObstacleLayer, 0);
        Box(new Vector3(0, 1, -15), new Vector3(12, 2, 1), ObstacleLayer, 30);
        Box(new Vector3(-20, 1, 15), new Vector3(14, 2, 1), ObstacleLayer, 0);
        Box(new Vector3(20, 1, 20), new Vector3(3, 2, 3), ObstacleLayer, 0);
    }

    private static void Box(Vector3 center, Vector3 size, int layer, float yaw)
    {
        var o = new SceneObject("box") { Layer = layer };
        o.Transform.Position = center;
        o.Transform.Rotation = Rotations.Yaw(yaw);
        o.AddComponent<BoxCollider>().Size = size;
    }
}
