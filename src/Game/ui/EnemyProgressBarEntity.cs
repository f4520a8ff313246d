/*
 * Wires EnemyProgressBarPM, which counts, to EnemyProgressBarView, which draws. The two meet only
 * in the fillPersantage cell: the first writes it, the second subscribes to it.
 */
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.UI;

/// <summary>The enemy progress bar: its logic and the bar in the interface.</summary>
public class EnemyProgressBarEntity : BaseDisposable
{
    public record struct MainDepend(
        IReactiveCell<GameState> gameState,
        EnemyProgressBarView? _view,
        ReactiveCell<LevelDataCounter> levelDataCounter,
        ReactiveCell<WinResults> winResults,
        ReactiveCell<float> fillPersantage);

    private readonly MainDepend _mainDepend;
    private readonly EnemyProgressBarPM pm;

    public EnemyProgressBarEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        pm = AddUnsafe(new EnemyProgressBarPM(new EnemyProgressBarPM.MainDepend(
            _mainDepend.gameState, _mainDepend.levelDataCounter, _mainDepend.fillPersantage, _mainDepend.winResults)))!;
        // Without a view the counting and the win results still work.
        _mainDepend._view?.SetMain(new EnemyProgressBarView.MainDepend(_mainDepend.fillPersantage));
    }

    internal EnemyProgressBarPM Pm => pm;

    protected override void OnDispose()
    {
        base.OnDispose();
        // The bar's whole scene object goes with this entity; the Exists test skips one that is
        // already destroyed.
        if (_mainDepend._view is { Exists: true } view) Engine.Scene.SceneObject.Destroy(view.SceneObject);
    }
}
