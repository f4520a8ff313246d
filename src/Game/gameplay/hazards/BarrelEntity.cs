/*
 * Instantiates the barrel template at its data position and hands the view the shared target list,
 * to which the view adds itself; disposing the entity destroys the instance if it still exists.
 */
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Hazards;

/// <summary>One exploding barrel of the level.</summary>
public class BarrelEntity : BaseDisposable
{
    public record struct MainDepend(ReactiveCell<List<IShootable>> Enemies, Template view, LevelContainer.Barrel barrel);

    private readonly MainDepend _mainDepend;
    private readonly BarrelView? _view;

    public BarrelEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        var instance = _mainDepend.view.Instantiate(_mainDepend.barrel.position, System.Numerics.Quaternion.Identity);
        _view = instance.GetComponent<BarrelView>();
        if (_view == null)
        {
            FrameworkLog.Info("barrel template without a view: " + _mainDepend.view.Name);
            SceneObject.Destroy(instance);
            return;
        }
        _view.SetMain(new BarrelView.MainDepend(_mainDepend.Enemies));
    }

    internal BarrelView? View => _view;

    protected override void OnDispose()
    {
        base.OnDispose();
        // An exploded barrel destroys its own object after a delay, so the entity can outlive it;
        // the Exists check avoids destroying it twice.
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
