/*
 * Takes the arrow's node from the view cell and gives it to an ArrowPm, which turns and hides it.
 */
using Engine.Scene;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>The aim arrow of the player template: its PM and its node.</summary>
public class ArrowEntity : BaseDisposable
{
    public record struct MainDepend(
        ReactiveCell<ArrowView?> _arrowView,
        ReactiveCell<ArrowTarget?> _arrowTarget,
        IReactiveCell<GameState> gameState);

    private readonly MainDepend _mainDepend;
    private readonly ArrowPm _pm;
    private readonly ReactiveCell<Transform?> _arrowTr;

    public ArrowEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        // Read only once, so the view must be in its cell before this constructor runs; otherwise
        // the node stays null and ArrowPm has nothing to turn or hide.
        _arrowTr = new ReactiveCell<Transform?>(_mainDepend._arrowView.Value?.Transform);
        _pm = AddUnsafe(new ArrowPm(new ArrowPm.MainDepend(_arrowTr, _mainDepend._arrowTarget, _mainDepend.gameState)));
        _mainDepend._arrowView.Value?.SetMain(default);
    }

    /// <summary>The arrow's node.</summary>
    public Transform? Node => _arrowTr.Value;
}
