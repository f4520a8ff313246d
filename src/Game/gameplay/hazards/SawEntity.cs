/*
 * Instantiates a trap template at its entry's position and rotation, then gives the root's SawView
 * the entry and the hurtPlayer event, which the view forwards to its blade.
 */
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Hazards;

/// <summary>One saw or spike trap of the level, placed from its data entry.</summary>
public class SawEntity : BaseDisposable
{
    public record struct MainDepend(LevelContainer.Saw saw, Template view, ReactiveEvent<float> hurtPlayer);

    private readonly MainDepend _mainDepend;
    private readonly SawView? _view;

    public SawEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        var instance = _mainDepend.view.Instantiate(_mainDepend.saw.position, _mainDepend.saw.rotation);
        _view = instance.GetComponent<SawView>();
        // Without a SawView nothing could arm the blade, so the instance is dropped and _view
        // stays null, which OnDispose allows for.
        if (_view == null)
        {
            FrameworkLog.Info("saw template without a view: " + _mainDepend.view.Name);
            SceneObject.Destroy(instance);
            return;
        }
        _view.SetMain(new SawView.MainDepend(_mainDepend.saw, _mainDepend.hurtPlayer));
    }

    internal SawView? View => _view;

    protected override void OnDispose()
    {
        base.OnDispose();
        // A revive may already have destroyed the object through ReviveDeath.
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
