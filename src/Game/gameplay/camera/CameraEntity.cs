using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel;

/// <summary>The level's camera: the view on the camera template and the PM that follows the player.</summary>
public class CameraEntity : BaseDisposable
{
    public record struct MainDepend(
        IContent content,
        ReactiveCell<Transform?> player,
        IReactiveCell<GameState> gameState,
        ReactiveTrigger goAway,
        ReactiveCell<Transform?> boatTr);

    private readonly MainDepend _mainDepend;
    private readonly CameraView _cameraview;
    private readonly CameraPm _pm;
    private readonly ReactiveCell<Transform?> camTr;

    public CameraEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        var obj = SceneObject.Instantiate(_mainDepend.content.GetCamera());
        _cameraview = obj.GetComponent<CameraView>() ?? throw new InvalidOperationException($"The camera template '{obj.Name}' has no camera view.");
        camTr = new ReactiveCell<Transform?>(_cameraview.Transform);
        _pm = AddUnsafe(new CameraPm(new CameraPm.MainDepend(camTr, _mainDepend.player, _mainDepend.gameState, _mainDepend.boatTr)));
        _cameraview.SetMain(new CameraView.MainDepend(null, _mainDepend.goAway));
        // The departure is the level's moment: the camera, halted at the boarding, goes along with the boat.
        AddUnsafe(_mainDepend.goAway.Subscribe(_pm.FrameBoat));
    }

    public CameraView View => _cameraview;

    public CameraPm Pm => _pm;

    protected override void OnDispose()
    {
        base.OnDispose();
        if (_cameraview != null && _cameraview.SceneObject.Exists) SceneObject.Destroy(_cameraview.SceneObject);
    }
}
