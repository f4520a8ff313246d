using System.Numerics;
using Engine.Core;
using Engine.Navigation;
using Engine.Particles;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>
/// The scene side of a friend: waits with its ring, then follows the player (carried by the player within
/// 4 units, walking after it farther away, put back on it beyond 15), animates its legs and shows its
/// muzzle flash; at the boat it lets go of everything.
/// </summary>
public class FriendView : Human
{
    /// <summary>Nearer than this the friend rides with the player; farther it walks.</summary>
    public const float CarryDistance = 4f;

    /// <summary>Farther than this the friend is put back on the player at once.</summary>
    public const float CatchUpDistance = 15f;

    public record struct MainDepend(
        IContent content,
        LevelContainer.Friend _friend,
        IReactiveCell<GameState> gameState,
        IReadOnlyReactiveCell<Vector3> moveDirection,
        ReactiveCell<Transform?> friendTr,
        ReactiveCell<Transform?> friendBody,
        ReactiveCell<Transform?> player,
        ReactiveTrigger follow,
        ReactiveTrigger fire,
        ReactiveCell<Transform?> boatTr,
        ReactiveTrigger goToBoat,
        IReadOnlyReactiveTrigger onBoat);

    private MainDepend _mainDepend;
    private NavAgent? agent;
    private FriendType type;

    /// <summary>The marker around a waiting friend; set by the template.</summary>
    public SceneObject? ring;

    /// <summary>A ring in the player's colour, shown once the friend is rescued; set by the template.</summary>
    public SceneObject? rescuedRing;

    /// <summary>The muzzle flash; set by the template.</summary>
    public ParticleEffect? muzzle;

    public FriendType Type => type;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        type = _mainDepend._friend.type;
        body = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        AtStart();
        agent = GetComponent<NavAgent>();

        Transform.Position = _mainDepend._friend.position;

        _mainDepend.friendTr.Value = Transform;
        _mainDepend.friendBody.Value = body;

        _mainDepend.follow.Subscribe(Following).AddTo(this);
        _mainDepend.fire.Subscribe(ShowMuzzle).AddTo(this);
        _mainDepend.goToBoat.Subscribe(GoToBoat).AddTo(this);
        _mainDepend.onBoat.Subscribe(OnBoat).AddTo(this);
    }

    /// <summary>Follows the player every frame from the rescue until the boat.</summary>
    public async void Following()
    {
        try
        {
            activated = true;
            if (agent != null) agent.Enabled = true;
            ring?.SetActive(false);
            rescuedRing?.SetActive(true);
            _mainDepend.moveDirection.Subscribe(FriensMove).AddTo(this);
            while (activated)
            {
                Transform.LocalEulerAngles = Vector3.Zero;
                var player = _mainDepend.player.Value!;
                float distance = Vector3.Distance(Transform.Position, player.Position);
                if (distance > CarryDistance)
                {
                    agent!.IsStopped = false;
                    agent.SetDestination(player.Position);
                    if (Transform.Parent == player) Transform.SetParent(null, worldPositionStays: true);
                }
                else
                {
                    agent!.IsStopped = true;
                    if (Transform.Parent == null) Transform.SetParent(player, worldPositionStays: true);
                    KeepOnGround();
                }
                Transform.LocalEulerAngles = Vector3.Zero;
                if (distance > CatchUpDistance)
                {
                    agent.IsStopped = true;
                    Transform.SetParent(player, worldPositionStays: true);
                    Transform.LocalPosition = Vector3.Zero;
                }
                await Wait.Frame();
                if (!SceneObject.Exists) return;
            }
        }
        catch (Exception)
        {
            // A friend whose player or agent is gone stops following.
        }
    }

    /// <summary>
    /// A friend rides at its own offset from the player; where the player runs along a shore that offset
    /// may reach over the water. The friend then steps in to the nearest walkable ground instead.
    /// </summary>
    private void KeepOnGround()
    {
        var nav = Runtime.Navigation;
        var at = Transform.Position;
        if (nav.Map == null || nav.IsWalkable(at) || !nav.TryGetNearestWalkablePoint(at, out var ground)) return;
        Transform.Position = new Vector3(ground.X, at.Y, ground.Z);
    }

    public void FriensMove(Vector3 m)
    {
        if (body == null) return;
        AnimateLegs(m.X, m.Z);
    }

    public void ShowMuzzle()
    {
        if (muzzle != null && !muzzle.IsPlaying) muzzle.Play();
    }

    public void GoToBoat()
    {
    }

    public void OnBoat()
    {
        activated = false;
        if (agent != null)
        {
            agent.ResetPath();
            agent.Enabled = false;
        }
        Transform.SetParent(null, worldPositionStays: true);
        if (anim != null) anim.Enabled = false;
    }
}
