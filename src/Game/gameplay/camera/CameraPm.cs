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

    /// <summary>
    /// Where the camera stands relative to the departing boat: on the same line of sight, nearer, so the
    /// boat and its passengers fill the middle of the screen, clear of the interface's top bar.
    /// </summary>
    public static readonly Vector3 BoatOffset = Offset * 0.72f;

    /// <summary>How quickly the camera closes on what it follows, per second: briskly behind the player, gently behind the boat.</summary>
    public const float PlayerEase = 10f;
    public const float BoatEase = 4f;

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
    private float ease = PlayerEase;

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
        if (FramingBoat) return;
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
                float t = Math.Clamp(time.DeltaTime * ease, 0f, 1f);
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

    /// <summary>
    /// The boat sets sail: the camera, halted since the boarding, eases over to frame the boat and sails on
    /// with it, so the departure plays in the middle of the screen rather than under the top bar.
    /// </summary>
    public void FrameBoat()
    {
        var boat = _mainDepend.boatTr.Value;
        if (boat == null || !boat.SceneObject.Exists) return;
        target = boat;
        offset = BoatOffset;
        ease = BoatEase;
        stop = false;
        if (FollowLoops == 0) FollowLoop();
    }

    /// <summary>Whether the camera is with the departing boat.</summary>
    public bool FramingBoat => offset == BoatOffset && !stop;

    public void GameStateReciever(GameState state)
    {
        if (state == GameState.OnBOAT) stop = true;
    }
}
