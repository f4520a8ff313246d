/*
 * Holds the one RootEntity of the running game and gives static access to it. EnterPoint calls
 * CreateRoot when the main scene starts and disposes the result when that scene is destroyed,
 * which frees the slot for another root.
 */
using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.UI;

namespace Ostrel;

/// <summary>The single root of the lifetime tree; lives as long as the main scene.</summary>
public class Root : BaseDisposable
{
    public record struct MainDepend(
        TemplatesInfo templates,
        GameInfoView? gameInfoView,
        Transform? tutor,
        JoystickInput? controll,
        EnemyProgressBarView? enemyProgressBarView,
        CoinsCounterView? coinsCounterView,
        RectNode? shopView,
        LevelProgressBarView? levelProgressBarView,
        RectNode? rateUsuiRoot,
        RectNode? gdprRoot);

    private static Root? _instance;

    private readonly MainDepend _mainDepend;
    private RootEntity? _rootEntity;

    private Root(MainDepend mainDepend) => _mainDepend = mainDepend;

    public static bool RootExists => _instance != null;

    /// <summary>The live root entity, for the run's own tools (tests, the built-in player).</summary>
    internal static RootEntity? LiveEntity => _instance?._rootEntity;

    /// <summary>
    /// Returns null when a root already exists, so the caller gets no second handle and cannot
    /// dispose the first one by mistake.
    /// </summary>
    public static Root? CreateRoot(MainDepend mainDepend)
    {
        if (_instance != null) return null;
        var root = new Root(mainDepend);
        root.CreateRootEntity();
        // Set only after the entity is built: LiveEntity is null while the RootEntity constructor
        // runs, and a constructor that throws leaves the slot free.
        _instance = root;
        return root;
    }

    public void CreateRootEntity()
    {
        Step();
        var m = _mainDepend;
        _rootEntity = AddUnsafe(new RootEntity(new RootEntity.MainDepend(
            m.templates, m.gameInfoView, m.tutor, m.controll, m.enemyProgressBarView,
            m.coinsCounterView, m.shopView, m.levelProgressBarView, m.rateUsuiRoot, m.gdprRoot)));
    }

    /// <summary>
    /// The new entity has new cells and triggers, so anything subscribed to the old ones must fetch
    /// LiveEntity and subscribe again.
    /// </summary>
    public void RecreatRootEntity()
    {
        _rootEntity?.Dispose();
        CreateRootEntity();
    }

    public void Step() => StartupReport.Step("02_root");

    protected override void OnDispose()
    {
        base.OnDispose();
        _instance = null;
    }
}
