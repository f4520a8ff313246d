using Engine.Scene;
using Ostrel.External;

/// <summary>The flat arrow under the player that points to the next place to go.</summary>
public class ArrowView : SceneComponent
{
    public record struct MainDepend(ReactiveCell<Transform?>? _arrowTr);

    private MainDepend _mainDepend;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        // The arrow is drawn in the world, flat on the ground: it needs no camera of its own.
    }
}
