using System.Numerics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Player;

/// <summary>
/// The scene side of the player: applies the movement vector through the character mover, drives the
/// legs' animation, falls as a ragdoll when hit, stands up again on a revive and stops at the finish.
/// </summary>
public class PlayerView : Human, IFinish, IBoating
{
    public record struct MainDepend(
        IContent content,
        ReactiveCell<Transform?> player,
        IReadOnlyReactiveEvent<float> hurtPlayer,
        IReactiveCell<GameState> gameState,
        Level Level,
        ReactiveCell<ArrowView?> _arrowView,
        ReactiveCell<Transform?> playerTr,
        IReadOnlyReactiveCell<Transform?> playerBody,
        ReactiveCell<Vector3> moveDirection,
        ReactiveTrigger fire,
        ReactiveTrigger toBoat,
        ReactiveTrigger onBoat,
        ReactiveTrigger die,
        ReactiveTrigger go,
        ReactiveCell<Transform?> boatTr,
        ReactiveTrigger revive);

    /// <summary>
    /// Scratch lists for EnableRagdoll, empty between calls and reused so that a switch needs no
    /// new ones.
    /// </summary>
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private MainDepend _mainDepend;
    private NavAgent? agent;

    /// <summary>The aim arrow under the player; set by the template.</summary>
    public ArrowView? arrowView;

    /// <summary>A beacon over the fallen player, so it is found under a crowd; set by the template, shown while dead.</summary>
    public SceneObject? deadMarker;

    /// <summary>
    /// Checked by OnTriggerEnter, so touching an enemy again after death does not notify die twice.
    /// </summary>
    public bool alive = true;

    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        agent = GetComponent<NavAgent>();
        myCharacterController = GetComponent<CharacterMover>();

        _mainDepend.hurtPlayer.SubscribeWithSkip(GetDamage).AddTo(this);

        _mainDepend.player.Value = Transform;
        _mainDepend._arrowView.Value = arrowView;
        _mainDepend.playerTr.Value = Transform;

        // The body cell outlives this object's subscriptions: it is the player's own.
        _mainDepend.playerBody.Subscribe(UpdateBody);
        _mainDepend.moveDirection.Subscribe(PlayersMove).AddTo(this);
        _mainDepend.revive.Subscribe(Revive).AddTo(this);
        _mainDepend.go.Subscribe(GO).AddTo(this);

        Transform.Position = _mainDepend.Level.playersPosiiton;
    }

    /// <summary>
    /// A null body is ignored and the previous one stays in use. A new body starts with its ragdoll
    /// off, posed by its animator.
    /// </summary>
    public void UpdateBody(Transform? newBody)
    {
        if (newBody == null) return;
        body = newBody;
        anim = newBody.SceneObject.GetComponent<Engine.Animation.Animator>();
        EnableRagdoll(false);
    }

    /// <summary>
    /// The vector acts as a velocity scaled by 5: length 1 over a 0.02 s frame moves the player 0.1
    /// units. The legs get the unscaled X and Z.
    /// </summary>
    public void PlayersMove(Vector3 m)
    {
        if (body == null) return;
        AnimateLegs(m.X, m.Z);
        myCharacterController?.Move(m * Runtime.Time.DeltaTime * 5f);
    }

    /// <summary>A hit kills at once during play: the body goes limp and the player leaves the living layer.</summary>
    public void GetDamage(float val)
    {
        if (_mainDepend.gameState.Value != GameState.PLAY) return;
        SceneObject.Layer = Layers.DeadPlayer;
        _mainDepend.die.Notify();
        alive = false;
        EnableRagdoll(true);
        if (anim != null) anim.Enabled = false;
        deadMarker?.SetActive(true);
        Ostrel.Platform.Haptics.HeavyImpact();
    }

    /// <summary>
    /// Limp body and walking player exclude each other: the body's rigidbodies and colliders go
    /// live exactly when the root's own collider and mover go off, and the reverse.
    /// </summary>
    public void EnableRagdoll(bool isEnable)
    {
        if (body == null) return;
        _bodies.Clear();
        body.SceneObject.GetComponentsInChildren(_bodies, includeInactive: true);
        foreach (var b in _bodies) b.IsKinematic = !isEnable;
        _colliders.Clear();
        body.SceneObject.GetComponentsInChildren(_colliders, includeInactive: true);
        foreach (var c in _colliders) c.Enabled = isEnable;
        // Emptied again so the lists do not keep a replaced body's parts referenced.
        _bodies.Clear();
        _colliders.Clear();
        var own = GetComponent<Collider>();
        if (own != null) own.Enabled = !isEnable;
        if (myCharacterController != null) myCharacterController.Enabled = !isEnable;
    }

    public void Revive()
    {
        alive = true;
        deadMarker?.SetActive(false);
        if (anim != null) anim.Enabled = true;
        EnableRagdoll(false);
        anim?.SetTrigger("go");
        SceneObject.Layer = Layers.Player;
    }

    public void GO()
    {
        anim?.SetTrigger("go");
        activated = true;
        if (agent != null) agent.Enabled = true;
    }

    public void DoFinish()
    {
        activated = false;
        _mainDepend.onBoat.Notify();
        StopMpving();
    }

    public void OnBoat()
    {
        _mainDepend.onBoat.Notify();
        StopMpving();
    }

    public void StopMpving()
    {
        // Zeroed blend values stop the legs, which would otherwise keep the last movement's
        // values.
        if (anim != null)
        {
            anim.SetFloat("hor", 0f);
            anim.SetFloat("ver", 0f);
        }
        if (agent != null) agent.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Enemy") && alive) GetDamage(0f);
    }
}
