using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.Content;
using Ostrel;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Levels;
using Ostrel.Player;

namespace Game.Tests.Gameplay;

/// <summary>
/// One level's fight composition (player, level population, camera) on a headless engine, built from the
/// game's own templates over a flat island of its own, with the shared cells it is handed. The level is
/// written in code, so every distance is exact. Tests drive it through the game state, the stick and the
/// per-level signals, as the rest of the game does.
/// </summary>
internal sealed class HeroStage : IDisposable
{
    private readonly GameTestHost _host;
    private readonly ContentLoader _content;
    private readonly ReactiveTrigger _destroy = new();
    private readonly List<IShootable> _published = new();
    private IDisposable? _publisher;

    public HeroStage(LevelContainer? level = null, Weapon weapon = Weapon.gun, Skin skin = Skin.simple, bool interShowTime = false)
    {
        _host = new GameTestHost(GameTestHost.Stage(BuildIsland), options: static o => o with { AssetsDir = ContentHost.GameAssets }).Boot(framework: true);

        Templates = TemplateCatalogue.Create(Runtime.Resources);
        _content = new ContentLoader(new ContentLoader.MainDepend(Templates));
        Tutor = new SceneObject("Tutor", active: false).Transform;
        InterShowTime.Value = interShowTime;
        PlayerUpdate.Value = new PlayerUpdate(WeaponConfig(weapon), skin);

        Level = new Level(level ?? new LevelContainer { finish = new Vector3(0, 0, 30), boatPlace = new Vector3(0, 0, 38.5f) });
        Fight = new FightEntity(new FightEntity.MainDepend(
            _content, State, _destroy, LevelIndex, MoveCoor, CanMove, Player, Tutor, RealodAds, PlayerData,
            PlayerUpdate, LevelDataCounter, Revive, InterShowTime), Level);
    }

    public HeadlessHost Host => _host.Host;

    public EngineRuntime Runtime => Host.Runtime;

    public TemplatesInfo Templates { get; }

    public Level Level { get; }

    public FightEntity Fight { get; }

    public ReactiveCell<GameState> State { get; } = new(global::GameState.NONE);

    public ReactiveCell<int> LevelIndex { get; } = new(0);

    public ReactiveEvent<Vector2> MoveCoor { get; } = new(Vector2.Zero);

    public ReactiveCell<bool> CanMove { get; } = new(true);

    public ReactiveCell<Transform?> Player { get; } = new(null);

    public Transform Tutor { get; }

    public ReactiveTrigger RealodAds { get; } = new();

    public ReactiveCell<PlayerData> PlayerData { get; } = new(new PlayerData());

    public ReactiveCell<PlayerUpdate> PlayerUpdate { get; } = new(null!);

    public ReactiveCell<LevelDataCounter> LevelDataCounter { get; } = new(new LevelDataCounter());

    public ReactiveTrigger Revive { get; } = new();

    public ReactiveCell<bool> InterShowTime { get; } = new(false);

    public PlayerEntity PlayerEntity => Fight.PlayerEntity!;

    public PlayerView PlayerView => PlayerEntity.View;

    public Transform PlayerTr => PlayerView.Transform;

    public LevelPm LevelPm => Fight.LevelEntity!.Pm;

    public CameraEntity Camera => Fight.CameraEntity!;

    public double Now => Runtime.Time.Time;

    public WeaponContainer.WaeponConfig WeaponConfig(Weapon weapon) => _content.GetWeapon().weapomConfig.First(w => w.weapon == weapon);

    /// <summary>The level is prepared (START), then the first tap starts play.</summary>
    public HeroStage Play()
    {
        State.Value = global::GameState.START;
        State.Value = global::GameState.PLAY;
        return this;
    }

    /// <summary>Holds the stick at <paramref name="stick"/> every frame from now on, as the joystick publishes it.</summary>
    public void HoldStick(Vector2 stick)
    {
        _stick = stick;
        _stickFeed ??= R3.ObservableSubscribeExtensions.Subscribe(Runtime.EveryFrame, this, static (_, s) => s.MoveCoor.Notify(s._stick));
    }

    private Vector2 _stick;
    private IDisposable? _stickFeed;

    /// <summary>
    /// Publishes these targets on the shooters' list every physics step instead of the level's own search
    /// (the level's tracker keeps running; this list is delivered after it in each step).
    /// </summary>
    public void OfferTargets(params IShootable[] targets)
    {
        var offered = targets.ToArray();
        _publisher?.Dispose();
        _publisher = R3.ObservableSubscribeExtensions.Subscribe(Runtime.EveryPhysicsStep, this, (_, s) =>
        {
            s._published.Clear();
            foreach (var t in offered)
            {
                if (!t.killed) s._published.Add(t);
            }
            s.Fight.nearest.Notify(s._published);
        });
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000) => Host.StepUntil(condition, maxFrames);

    /// <summary>The number of scene objects alive in every loaded scene, descendants included.</summary>
    public int ObjectCount()
    {
        int n = 0;
        for (int i = 0; i < Runtime.Scenes.SceneCount; i++)
        {
            foreach (var root in Runtime.Scenes.GetSceneAt(i).RootObjects) n += Count(root.Transform);
        }
        return n;

        static int Count(Transform t)
        {
            int c = 1;
            foreach (var child in t.Children) c += Count(child);
            return c;
        }
    }

    /// <summary>The first live component of that type in any loaded scene.</summary>
    public T Find<T>() where T : class
    {
        var found = new List<T>();
        for (int i = 0; i < Runtime.Scenes.SceneCount; i++)
        {
            foreach (var root in Runtime.Scenes.GetSceneAt(i).RootObjects)
            {
                root.GetComponentsInChildren(found, includeInactive: true);
                if (found.Count > 0) return found[0];
            }
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    public void TearDown() => _destroy.Notify();

    public void Dispose()
    {
        _publisher?.Dispose();
        _stickFeed?.Dispose();
        _host.Dispose();
    }

    /// <summary>Half the side of the island, which is centred on the origin.</summary>
    public const float IslandHalf = 80f;

    /// <summary>A wide flat island with its walkable map.</summary>
    private static void BuildIsland(Scene scene)
    {
        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2 * IslandHalf, 1, 2 * IslandHalf);
        EngineRuntime.Current.Navigation.BuildFromScene(scene, PhysicsWorld.MaskOf(Layers.Ground), PhysicsWorld.MaskOf(Layers.Obstacle), WalkMap.Radius);
    }

    public static LevelContainer.Friend Friend(float x, float z, FriendType type = FriendType.simple) =>
        new() { type = type, position = new Vector3(x, 0, z) };
}
