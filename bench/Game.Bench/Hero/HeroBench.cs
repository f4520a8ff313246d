using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Player;

namespace Game.Bench.Hero;

/// <summary>
/// The hero's side of a fight on the headless host: the player and three rescued friends running with the
/// stick and firing at four targets that never fall, with the camera following. <see cref="Aim"/> is one
/// physics step's aiming of the player over the published list; <see cref="Fight"/> is one whole frame of
/// that fight (aiming and firing of all four shooters, the flights, the following, the camera, and the
/// engine's own work); <see cref="Standing"/> is the same frame with nobody shooting, so the difference
/// is what the shooting costs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class HeroBench
{
    private HeadlessHost _host = null!;
    private string _dir = "";
    private FightEntity _fight = null!;
    private readonly List<IShootable> _targets = new();
    private readonly List<IShootable> _none = new();
    private List<IShootable> _offered = new();
    private readonly ReactiveEvent<Vector2> _stick = new(Vector2.Zero);
    private readonly ReactiveCell<GameState> _state = new(GameState.NONE);
    private IDisposable? _feed;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "rr-hero-bench-" + Environment.ProcessId);
        var game = new GameDefinition(new[] { new SceneDefinition("Main", Island) });
        _host = new HeadlessHost(new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 7 }, game);
        _host.Boot();
        FrameworkSetup.Install();
        var runtime = _host.Runtime;
        var content = new ContentLoader(new ContentLoader.MainDepend(TemplateCatalogue.Create(runtime.Resources)));
        var weapon = content.GetWeapon().weapomConfig[0];
        var level = new Ostrel.Content.Level(new LevelContainer
        {
            Friends = [Friend(1, 0), Friend(-1, 0.5f), Friend(0.5f, -1)],
            finish = new Vector3(0, 0, 50),
            boatPlace = new Vector3(0, 0, 58.5f),
        });
        _fight = new FightEntity(new FightEntity.MainDepend(
            content, _state, new ReactiveTrigger(), new ReactiveCell<int>(0), _stick, new ReactiveCell<bool>(true),
            new ReactiveCell<Transform?>(null), null, new ReactiveTrigger(), new ReactiveCell<PlayerData>(new PlayerData()),
            new ReactiveCell<PlayerUpdate>(new PlayerUpdate(weapon, Skin.simple)), new ReactiveCell<LevelDataCounter>(new LevelDataCounter()),
            new ReactiveTrigger(), new ReactiveCell<bool>(false)), level);
        for (int i = 0; i < 4; i++) _targets.Add(Target.At(new Vector3(-6 + 4 * i, 0, 10)));
        _offered = _targets;
        _feed = R3.ObservableSubscribeExtensions.Subscribe(runtime.EveryPhysicsStep, this, static (_, b) => b._fight.nearest.Notify(b._offered));
        _state.Value = GameState.START;
        _state.Value = GameState.PLAY;
        // Run in a slow circle so the stick and the following never rest.
        _host.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _feed?.Dispose();
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Benchmark]
    public void Aim() => _fight.PlayerEntity!.Pm.Aim(_targets);

    [Benchmark]
    public void Fight()
    {
        _offered = _targets;
        Frame();
    }

    [Benchmark(Baseline = true)]
    public void Standing()
    {
        _offered = _none;
        Frame();
    }

    private void Frame()
    {
        float t = (float)_host.Runtime.Time.Time;
        _stick.Notify(new Vector2(MathF.Cos(t), MathF.Sin(t)) * 0.3f);
        _host.Step();
    }

    private static LevelContainer.Friend Friend(float x, float z) => new() { type = FriendType.simple, position = new Vector3(x, 0, z) };

    private static void Island(Scene scene)
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(160, 1, 160);
        EngineRuntime.Current.Navigation.BuildFromScene(scene, PhysicsWorld.MaskOf(Layers.Ground),
            PhysicsWorld.MaskOf(Layers.Obstacle), WalkMap.Radius);
        var sun = new SceneObject("Sun");
        sun.AddComponent<DirectionalLight>();
    }

    /// <summary>A target that takes every hit and never falls.</summary>
    private sealed class Target : SceneComponent, IShootable
    {
        public long Hits;

        public bool killed { get; set; }

        public static Target At(Vector3 at)
        {
            var o = new SceneObject("Target") { Tag = "Enemy" };
            o.Transform.Position = at;
            return o.AddComponent<Target>();
        }

        public void GetDamage(bool explo, Weapon weapon) => Hits++;

        public Transform? GetTransform() => Transform;

        public int GetPriority() => 0;

        public SceneObject? GetObject() => SceneObject;
    }
}
