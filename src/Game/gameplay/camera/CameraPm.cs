using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Ostrel.External;

namespace Ostrel;

/// <summary>Puts the camera above and behind the player and follows it smoothly until the player reaches the boat.</summary>
public class CameraPm : BaseDisposable
{
    /// <summary>Where the camera stands relative to the player.</summary>
    public static readonly Vector3 Offset = new(0f, 25f, -15f);

    public record struct MainDepend(
        ReactiveCell<Transform?> camTr,
        IReadOnlyReactiveCell<Transform?> player,
        IReactiveCell<GameState> gameState,
        IReadOnlyReactiveCell<Transform?> boatTr);

    private readonly MainDepend _mainDepend;
    private Transform? cam;
    private Transform? player;
    private Transform? target;
    private IDisposable? follow;
    private Vector3 offset;
    private bool stop;

    public CameraPm(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        offset = Offset;
        AddUnsafe(_mainDepend.camTr.Subscribe(SetTransform));
        AddUnsafe(_mainDepend.player.Subscribe(SetPlayer));
        AddUnsafe(_mainDepend.gameState.Subscribe(GameStateReciever));
    }

    public bool Stopped => stop;

    public void SetTransform(Transform? cam)
    {
        this.cam = cam;
        if (cam == null) return;
        var p = _mainDepend.player.Value;
        if (p != null)
        {
            var at = p.Position;
            cam.Position = new Vector3(at.X, at.Y + 25f, at.Z - 15f);
        }
        // Another camera keeps the one subscription; the loop picks it up, or starts again if it had ended.
        if (follow == null) follow = AddUnsafe(_mainDepend.player.Subscribe(Follow));
        else Follow(_mainDepend.player.Value);
    }

    public void SetPlayer(Transform? player) => this.player = player;

    /// <summary>
    /// Eases the camera towards <paramref name="player"/> plus the offset every frame. One loop runs at a
    /// time: a later player only changes what the running loop follows, so the camera never eases twice a
    /// frame, or towards a player that is gone.
    /// </summary>
    public void Follow(Transform? player)
    {
        target = player;
        if (FollowLoops == 0) FollowLoop();
    }

    /// <summary>How many follow loops are running: one while following, none once stopped.</summary>
    internal int FollowLoops { get; private set; }

    private async void FollowLoop()
    {
        FollowLoops++;
        try
        {
            var time = EngineRuntime.Current.Time;
            while (!IsDisposed)
            {
                if (cam == null || !cam.SceneObject.ActiveSelf || !cam.SceneObject.Exists || stop) return;
                float t = Math.Clamp(time.DeltaTime * 10f, 0f, 1f);
                var current = cam.Position;
                cam.Position = current + (target!.Position + offset - current) * t;
                await Wait.Frame();
            }
        }
        catch (Exception)
        {
            // The player or the camera is gone.
        }
        finally
        {
            FollowLoops--;
        }
    }

    public void GameStateReciever(GameState state)
    {
        if (state == GameState.OnBOAT) stop = true;
    }
}
