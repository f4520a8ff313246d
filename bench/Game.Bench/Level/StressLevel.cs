using System.Numerics;
using Engine.Maths;
using Engine;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Levels;

namespace Game.Bench.Level;

/// <summary>
/// A crowded level for measuring: 150 enemies (5 dolls that split during the run), 20 barrels, 30 blades and
/// 5 friends, placed by the real level population over a sand square, with a stand-in player that runs a
/// circle and hits the nearest offered target eight times a second (every fifth shot a shotgun's). Two
/// seconds in, the dolls are blasted open and a barrel goes off, so splits and a chain happen early.
/// </summary>
public static class StressLevel
{
    /// <summary>Enemies placed (150 unless a run asks for another crowd; the six shown close by come first).</summary>
    public static int Enemies { get; set; } = 150;
    public const int Dolls = 5;
    public const int Barrels = 20;
    public const int Blades = 30;
    public const int FriendCount = 5;
    public const float Half = 60f;

    public static GameDefinition Definition(bool uncapped = false) => BenchArgs.MainOnly(Build, uncapped);

    /// <summary>Frames played before measuring: the dolls have split and the chain has gone off.</summary>
    public const int WarmUpFrames = 300;

    /// <summary>
    /// Plays the warm-up frames at the game's own pace, one every 16 ms of real time. Headless, the frames would
    /// otherwise pass in a fifth of a second, before the runtime has compiled the hot code to its optimised form
    /// as it does within the first seconds of a real game; the frames measured after it run back to back. Each
    /// reads the world as a drawn frame does (as the measured frames do): otherwise the code that works out world
    /// matrices first runs in the first measured frames, unoptimised, and they pay for it.
    /// </summary>
    public static void WarmUp(HeadlessHost host)
    {
        for (int f = 0; f < WarmUpFrames; f++)
        {
            Proof.WorldRead.Step(host);
            Thread.Sleep(16);
        }
    }

    /// <summary>The population of the running level (for reports).</summary>
    public static LevelPm? Pm { get; private set; }

    public static void Build(Scene scene)
    {
        var runtime = EngineRuntime.Current;
        FrameworkSetup.Install();
        var rnd = new Random(5);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotations.Euler(55, -35, 0);
        sun.AddComponent<DirectionalLight>();
        var water = new SceneObject("Water");
        water.Transform.Position = new Vector3(0, -0.6f, 0);
        water.Transform.LocalScale = new Vector3(4 * Half, 1, 4 * Half);
        var w = water.AddComponent<MeshRenderer>();
        w.Shape = MeshShape.Plane;
        w.Color = new Color(40, 170, 200);
        w.IsStatic = true;
        w.CastShadows = false;
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Transform.LocalScale = new Vector3(2 * Half, 1, 2 * Half);
        ground.AddComponent<BoxCollider>();
        var g = ground.AddComponent<MeshRenderer>();
        g.Color = new Color(239, 212, 154);
        g.IsStatic = true;
        runtime.Navigation.BuildFromScene(scene, PhysicsWorld.MaskOf(Layers.Ground), PhysicsWorld.MaskOf(Layers.Obstacle), 0.5f);

        var player = new SceneObject("StandInPlayer") { Tag = "Player", Layer = Layers.Player };
        var body = player.AddComponent<CapsuleCollider>();
        body.IsTrigger = true;
        body.Radius = 0.5f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        var look = player.AddComponent<MeshRenderer>();
        look.Shape = MeshShape.Capsule;
        look.Color = new Color(60, 120, 240);
        player.Transform.LocalScale = new Vector3(1f, 1f, 1f);

        var cam = new SceneObject("Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.Background = new Color(70, 165, 220);

        var data = new LevelContainer
        {
            enemies = Place(rnd),
            barrels = Enumerable.Range(0, Barrels).Select(i => new LevelContainer.Barrel { position = Ring(rnd, i < 4 ? 9 : 14, 50, i < 4 ? i * 4f - 6 : null) }).ToArray(),
            saws = Enumerable.Range(0, Blades).Select(i => new LevelContainer.Saw { type = (LandObstacleType)(i % 7), position = Ring(rnd, 12, 55, null) }).ToArray(),
            Friends = Enumerable.Range(0, FriendCount).Select(i => new LevelContainer.Friend { type = (FriendType)i, position = Ring(rnd, 20, 50, null) }).ToArray(),
            finish = new Vector3(0, 0, 56),
            boatPlace = new Vector3(0, 0, 64),
        };

        var content = new ContentLoader(new ContentLoader.MainDepend(TemplateCatalogue.Create(runtime.Resources)));
        var state = new ReactiveCell<GameState>(GameState.START);
        var playerCell = new ReactiveCell<Transform?>(player.Transform);
        var nearest = new ReactiveEvent<List<IShootable>>(null!);
        Pm = new LevelPm(new LevelPm.MainDepend(content, state, nearest, new ReactiveEvent<float>(0f), playerCell,
            new ReactiveCell<ArrowTarget?>(null), new Ostrel.Content.Level(data), new ReactiveEvent<Vector2>(), new ReactiveCell<bool>(true),
            new ReactiveCell<Transform?>(null), new ReactiveTrigger(), new ReactiveCell<LevelDataCounter>(new LevelDataCounter())));
        state.Value = GameState.PLAY;

        player.AddComponent<StandInShooter>().Set(nearest, Pm, cam.Transform);
    }

    /// <summary>Living enemies, barrels and blades of the running level.</summary>
    public static string Census(EngineRuntime runtime) =>
        $"{Pm?.Enemies.Value.Count ?? 0} targets left, {runtime.Rendering.Renderers.Count} drawn parts, {runtime.Navigation.Agents.Count} agents";

    private static LevelContainer.Enemy[] Place(Random rnd)
    {
        var list = new List<LevelContainer.Enemy>(Enemies);
        // A show close by: one of every kind in front of the player, then the crowd further out.
        var near = new (EnemyType Type, float X, float Z)[]
        {
            (EnemyType.simple, -4, 11), (EnemyType.big, 4, 13), (EnemyType.thrower, -8, 18), (EnemyType.thrower, 8, 20),
            (EnemyType.smallThrowable, 0, 9), (EnemyType.matreshka, 0, 15),
        };
        foreach (var (type, x, z) in near.Take(Enemies)) list.Add(new LevelContainer.Enemy { type = type, position = new Vector3(x, 0, z) });
        int dolls = 1;
        while (list.Count < Enemies)
        {
            var type = dolls < Dolls ? EnemyType.matreshka : (list.Count % 10) switch
            {
                0 or 1 => EnemyType.big,
                2 or 3 => EnemyType.thrower,
                4 => EnemyType.smallThrowable,
                _ => EnemyType.simple,
            };
            if (type == EnemyType.matreshka) dolls++;
            list.Add(new LevelContainer.Enemy { type = type, position = Ring(rnd, 25, 55, null) });
        }
        return list.ToArray();
    }

    private static Vector3 Ring(Random rnd, float min, float max, float? x)
    {
        if (x is float fixedX) return new Vector3(fixedX, 0, min + 2);
        float a = (float)(rnd.NextDouble() * MathF.Tau);
        float r = min + (float)rnd.NextDouble() * (max - min);
        return new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
    }
}
