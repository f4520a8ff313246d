/*
 * Builds one level's player by instantiating the view template and creating the cells and triggers
 * that its parts share. The logic object and the view receive the same instances, so a skin change
 * or a move computed in the logic reaches the view through a cell rather than a direct call. The
 * constructor's order matters: the logic needs the view's transform, and the view gets its
 * dependencies last of the two.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>The player of one level: its signals, its PM, the view on the player template and the aim arrow.</summary>
public class PlayerEntity : BaseDisposable
{
    /// <summary>
    /// Signals supplied from outside, which this class passes on and does not dispose itself. With
    /// a null tutor the logic shows no start hint but still waits for the first move.
    /// </summary>
    public record struct MainDepend(
        IContent content,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveCell<Transform?> player,
        ReactiveEvent<float> hurtPlayer,
        ReactiveEvent<List<IShootable>> nearest,
        IReactiveCell<GameState> gameState,
        Level Level,
        Transform? tutor,
        ReactiveCell<ArrowTarget?> _arrowTarget,
        ReactiveCell<Transform?> boatTr,
        ReactiveTrigger RealodAds,
        ReactiveCell<PlayerData> playerData,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveTrigger revive,
        ReactiveCell<bool> interShowTime);

    private readonly MainDepend _mainDepend;
    private readonly PlayerView _view;
    private readonly PlayerPm _pm;
    private readonly ArrowEntity _arrowEntity;
    private readonly ReactiveCell<ArrowView?> _arrowView;
    private readonly ReactiveCell<Transform?> playerTr;
    /// <summary>
    /// Written by the logic whenever it puts on a new skin body, and null until the first one.
    /// </summary>
    private readonly ReactiveCell<Transform?> playerBody;
    /// <summary>
    /// For an upright player, a full stick gives a horizontal length of 2.5, and a 0.02 s frame
    /// gives Y = -0.4.
    /// </summary>
    private readonly ReactiveCell<Vector3> moveDirection;
    private readonly ReactiveTrigger fire;
    private readonly ReactiveTrigger toBoat;
    private readonly ReactiveTrigger onBoat;
    private readonly ReactiveTrigger die;
    private readonly ReactiveTrigger go;

    public PlayerEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        _arrowView = new ReactiveCell<ArrowView?>(null);
        playerTr = new ReactiveCell<Transform?>(null);
        playerBody = new ReactiveCell<Transform?>(null);
        moveDirection = new ReactiveCell<Vector3>(Vector3.Zero);
        fire = new ReactiveTrigger();
        toBoat = new ReactiveTrigger();
        die = new ReactiveTrigger();
        go = new ReactiveTrigger();
        onBoat = new ReactiveTrigger();

        var obj = SceneObject.Instantiate(_mainDepend.content.GetPlayerView());
        _view = obj.GetComponent<PlayerView>() ?? throw new InvalidOperationException($"The player template '{obj.Name}' has no player view.");

        // The logic subscribes to toBoat, onBoat, die and revive while being constructed, so its
        // handlers are in place before the view is handed those triggers.
        _pm = AddUnsafe(new PlayerPm(new PlayerPm.MainDepend(
            _mainDepend.content, playerTr, playerBody, _mainDepend.gameState, _mainDepend.moveCoor, moveDirection,
            _mainDepend.tutor, _mainDepend.nearest, fire, toBoat, onBoat, die, go, _mainDepend.RealodAds,
            _mainDepend.playerUpdate, _view.Transform, _mainDepend.revive, _mainDepend.interShowTime)));

        _view.SetMain(new PlayerView.MainDepend(
            _mainDepend.content, _mainDepend.player, _mainDepend.hurtPlayer, _mainDepend.gameState, _mainDepend.Level,
            _arrowView, playerTr, playerBody, moveDirection, fire, toBoat, onBoat, die, go, _mainDepend.boatTr,
            _mainDepend.revive));

        _arrowEntity = AddUnsafe(new ArrowEntity(new ArrowEntity.MainDepend(_arrowView, _mainDepend._arrowTarget, _mainDepend.gameState)));
    }

    /// <summary>The player's view on its scene object.</summary>
    public PlayerView View => _view;

    public PlayerPm Pm => _pm;

    public ArrowEntity Arrow => _arrowEntity;

    /// <summary>The current skin body.</summary>
    public Transform? Body => playerBody.Value;

    protected override void OnDispose()
    {
        base.OnDispose();
        // Takes the body and weapon along as its children, while the parentless bullet is
        // destroyed by the logic's own disposal. The check covers a view object that is already
        // gone.
        if (_view != null && _view.SceneObject.Exists) SceneObject.Destroy(_view.SceneObject);
    }
}
