/*
 * Builds the boat from its template and joins its logic to its view through shared cells and
 * triggers. When the state becomes OnBOAT, the PM fires the boarding trigger; the view seats
 * everyone and fires goAway 500 ms later, upon which the PM sails the boat and sets FINISH after
 * another 2000 ms. Disposal removes the scene object.
 */
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Boat;

/// <summary>The level's boat: its PM, the view on the boat template and the boarding signal.</summary>
public class BoatEntity : BaseDisposable
{
    public record struct MainDepend(
        Template view,
        ReactiveCell<Transform?> boatTr,
        Level Level,
        ReactiveCell<List<Transform>> FriendsToSearch,
        ReactiveCell<Transform?> player,
        IReactiveCell<GameState> gameState,
        ReactiveTrigger goAway);

    private readonly MainDepend _mainDepend;
    private readonly BoatPm _pm;
    private readonly BoatView _view;
    private readonly ReactiveTrigger jumpOnBoat;

    public BoatEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        jumpOnBoat = new ReactiveTrigger();
        var obj = SceneObject.Instantiate(_mainDepend.view);
        _view = obj.GetComponent<BoatView>() ?? throw new InvalidOperationException($"The boat template '{obj.Name}' has no boat view.");
        _pm = AddUnsafe(new BoatPm(new BoatPm.MainDepend(_mainDepend.boatTr, _mainDepend.Level, _mainDepend.gameState, _mainDepend.goAway, jumpOnBoat)));
        // Must follow the PM's construction: this call writes the boat's transform to boatTr, and
        // the PM's subscription answers by moving the boat to the level's position.
        _view.SetMain(new BoatView.MainDepend(_mainDepend.boatTr, _mainDepend.FriendsToSearch, _mainDepend.player, _mainDepend.goAway, jumpOnBoat));
    }

    public BoatView View => _view;

    protected override void OnDispose()
    {
        base.OnDispose();
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
