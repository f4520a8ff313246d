/*
 * Creates the finish zone from its template, places it and connects its view to the level's shared
 * cells and triggers. From then on the view acts alone: AllFriendsFound opens it, and the player's
 * entry ends in DoFinish. Disposal destroys the scene object.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>The level's finish zone: the view on the finish template, placed at the level's finish.</summary>
public class FinishEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        ReactiveCell<Transform?> player,
        Template view,
        IReactiveCell<GameState> gameState,
        ReactiveTrigger AllFriendsFound,
        ReactiveCell<List<Transform>> FriendsToSearch);

    private readonly MainDepend _mainDepend;
    private readonly FinishView _view;

    public FinishEntity(MainDepend mainDepend, Vector3 finishPlace)
    {
        _mainDepend = mainDepend;
        var obj = SceneObject.Instantiate(_mainDepend.view);
        _view = obj.GetComponent<FinishView>() ?? throw new InvalidOperationException($"The finish template '{obj.Name}' has no finish view.");
        _view.Transform.Position = finishPlace;
        // The trigger keeps no memory, so this subscription must exist before AllFriendsFound
        // fires; otherwise the zone would stay shut.
        _view.SetMain(new FinishView.MainDepend(_mainDepend.player, _mainDepend.AllFriendsFound, _mainDepend.gameState, _mainDepend.FriendsToSearch));
    }

    public FinishView View => _view;

    protected override void OnDispose()
    {
        base.OnDispose();
        // The object may already have gone with its scene, hence the check before destroying it.
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
