/*
 * Wires one friend together: the constructor creates the cells and triggers its logic and view
 * share, builds the PM, then instantiates the template and hands its FriendView the same signals.
 * The view fills friendTr and friendBody in SetMain; the PM reads them to measure distance and
 * aim, and answers through moveDirection, follow, fire, goToBoat and onBoat. Disposing the entity
 * also destroys the friend's scene object.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>One stranded friend of the level: its signals, its PM and the view on its template.</summary>
public class FriendEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        LevelContainer.Friend _friend,
        ReactiveCell<Transform?> player,
        Template view,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveEvent<List<IShootable>> nearest,
        ReactiveTrigger friendsFound,
        IReactiveCell<GameState> gameState,
        ReactiveCell<List<Transform>> FriendsToSearch,
        ReactiveCell<Transform?> boatTr);

    private readonly MainDepend _mainDepend;
    private readonly FriendView _view;
    private readonly FriendPm _pm;
    private readonly ReactiveCell<Transform?> friendTr;
    private readonly ReactiveCell<Transform?> friendBody;
    private readonly ReactiveCell<Vector3> moveDirection;
    private readonly ReactiveTrigger follow;
    private readonly ReactiveTrigger fire;
    private readonly ReactiveTrigger goToBoat;
    private readonly ReactiveTrigger onBoat;

    public FriendEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        friendTr = new ReactiveCell<Transform?>(null);
        friendBody = new ReactiveCell<Transform?>(null);
        moveDirection = new ReactiveCell<Vector3>(Vector3.Zero);
        follow = new ReactiveTrigger();
        fire = new ReactiveTrigger();
        goToBoat = new ReactiveTrigger();
        onBoat = new ReactiveTrigger();

        // friendTr and friendBody are still null here. CheckDistance reads friendTr once as play
        // starts, and a null ends its search at once, so SetMain below has to run before that.
        _pm = AddUnsafe(new FriendPm(new FriendPm.MainDepend(
            _mainDepend.content, _mainDepend.player, friendTr, friendBody, _mainDepend.gameState, _mainDepend.moveCoor,
            moveDirection, _mainDepend.nearest, _mainDepend.friendsFound, _mainDepend.FriendsToSearch, follow, fire,
            goToBoat, onBoat)));

        var obj = SceneObject.Instantiate(_mainDepend.view);
        _view = obj.GetComponent<FriendView>() ?? throw new InvalidOperationException($"The friend template '{obj.Name}' has no friend view.");
        _view.SetMain(new FriendView.MainDepend(
            _mainDepend.content, _mainDepend._friend, _mainDepend.gameState, moveDirection, friendTr, friendBody,
            _mainDepend.player, follow, fire, _mainDepend.boatTr, goToBoat, onBoat));

        // The root Transform goes in, the same one SetMain put in friendTr, because the PM's
        // Rescue removes the friend from this list by that reference. A null list is skipped.
        _mainDepend.FriendsToSearch.Value?.Add(_view.Transform);
    }

    public FriendView View => _view;

    public FriendPm Pm => _pm;

    protected override void OnDispose()
    {
        base.OnDispose();
        // While carried, the friend is a child of the player, so its object is checked for
        // existence before it is destroyed.
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
