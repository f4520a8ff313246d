using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scene;
using Game.Tests.Content;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.Enemies;
using Ostrel.External;
using Ostrel.Levels;

namespace Game.Tests.Gameplay;

/// <summary>
/// A level population on the headless host with the game's own templates, over a flat walkable sand
/// square, with a stand-in player (a tagged capsule) whose node is published as the player's cell does.
/// The blows to the player are recorded instead of killing anyone.
/// </summary>
internal sealed class LevelRig : IDisposable
{
    private readonly ContentHost _host;
    private readonly ContentLoader _content;

    public LevelRig()
    {
        _host = new ContentHost(assetsDir: ContentHost.GameAssets);
        FrameworkSetup.Install();
        _content = new ContentLoader(new ContentLoader.MainDepend(TemplateCatalogue.Create(Runtime.Resources)));

        var ground = new SceneObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        Runtime.Navigation.BuildFromColliders([ground.GetComponent<BoxCollider>()!], new Engine.Navigation.NavigationMapSettings
        {
            GroundMask = PhysicsWorld.MaskOf(Layers.Ground),
            ObstacleMask = PhysicsWorld.MaskOf(Layers.Obstacle),
        });

        Player = new SceneObject("Player") { Tag = "Player", Layer = Layers.Player };
        var body = Player.AddComponent<CapsuleCollider>();
        body.Radius = 0.5f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        PlayerCell.Value = Player.Transform;
        HurtPlayer.SubscribeWithSkip(Blows.Add);
        Nearest.SubscribeWithSkip(list => Published.Add(list.ToArray()));
    }

    public EngineRuntime Runtime => _host.Runtime;

    public HeadlessHost Host => _host.Host;

    public SceneObject Player { get; }

    public ReactiveCell<Transform?> PlayerCell { get; } = new(null);

    public ReactiveCell<GameState> GameState { get; } = new(global::GameState.START);

    public ReactiveCell<LevelDataCounter> Counter { get; } = new(new LevelDataCounter());

    public ReactiveEvent<float> HurtPlayer { get; } = new(0f);

    public ReactiveEvent<List<IShootable>> Nearest { get; } = new(null!);

    public ReactiveCell<ArrowTarget?> Arrow { get; } = new(null);

    /// <summary>Every blow dealt to the player, in order.</summary>
    public List<float> Blows { get; } = new();

    /// <summary>A copy of every published target list, in order.</summary>
    public List<IShootable[]> Published { get; } = new();

    public LevelPm? Pm { get; private set; }

    public LevelPm Build(LevelContainer data)
    {
        Pm = new LevelPm(new LevelPm.MainDepend(
            _content, GameState, Nearest, HurtPlayer, PlayerCell, Arrow, new Level(data), new ReactiveEvent<Vector2>(),
            new ReactiveCell<bool>(true), new ReactiveCell<Transform?>(null), new ReactiveTrigger(), Counter));
        return Pm;
    }

    public static LevelContainer Data(params (EnemyType Type, float X, float Z)[] enemies) => new()
    {
        enemies = enemies.Select(e => new LevelContainer.Enemy { type = e.Type, position = new Vector3(e.X, 0, e.Z) }).ToArray(),
    };

    /// <summary>The enemy views of the level, in the order the level holds them (living ones only).</summary>
    public List<EnemyView> Enemies() => Pm!.Enemies.Value.OfType<EnemyView>().ToList();

    /// <summary>How many objects of that name stand in the world (shown: a hidden one kept for reuse does not count).</summary>
    public int RootCount(string namePrefix) =>
        Scenes().Sum(s => s.RootObjects.Count(r => r.Exists && r.ActiveSelf && r.Name.StartsWith(namePrefix, StringComparison.Ordinal)));

    /// <summary>How many objects of that name exist at all, shown or hidden.</summary>
    public int ExistingCount(string namePrefix) =>
        Scenes().Sum(s => s.RootObjects.Count(r => r.Exists && r.Name.StartsWith(namePrefix, StringComparison.Ordinal)));

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 1200) => Host.StepUntil(condition, maxFrames);

    public void Dispose()
    {
        Pm?.Dispose();
        _content.Dispose();
        _host.Dispose();
    }

    private IEnumerable<Scene> Scenes()
    {
        for (int i = 0; i < Runtime.Scenes.SceneCount; i++) yield return Runtime.Scenes.GetSceneAt(i);
    }
}
