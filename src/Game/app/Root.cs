using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.UI;

namespace Ostrel;

/// <summary>
/// The single root of the lifetime tree; lives as long as the main scene. There is one per engine: the static
/// members answer for the engine running on the calling thread, so engines side by side (the tests) each see their own.
/// </summary>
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

    private static readonly ConditionalWeakTable<EngineRuntime, Root> Live = new();

    private readonly MainDepend _mainDepend;
    private readonly EngineRuntime _runtime;
    private RootEntity? _rootEntity;

    private Root(MainDepend mainDepend, EngineRuntime runtime)
    {
        _mainDepend = mainDepend;
        _runtime = runtime;
    }

    private static Root? Instance => EngineRuntime.CurrentOrNull is { } runtime && Live.TryGetValue(runtime, out var root) ? root : null;

    public static bool RootExists => Instance != null;

    /// <summary>The live root entity, for the run's own tools (tests, the built-in player).</summary>
    internal static RootEntity? LiveEntity => Instance?._rootEntity;

    /// <summary>Makes the root of the engine running on this thread; null when it has one already.</summary>
    public static Root? CreateRoot(MainDepend mainDepend)
    {
        var runtime = EngineRuntime.Current;
        if (Live.TryGetValue(runtime, out _)) return null;
        var root = new Root(mainDepend, runtime);
        root.CreateRootEntity();
        Live.Add(runtime, root);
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
        if (Live.TryGetValue(_runtime, out var live) && live == this) Live.Remove(_runtime);
    }
}
