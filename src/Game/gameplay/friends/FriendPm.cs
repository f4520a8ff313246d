using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Player;
using Ostrel.Sound;

namespace Ostrel.Player;

/// <summary>
/// A friend's logic: waits to be found (the player within 2 units, sampled every 100 ms from the start of
/// play), then follows the joystick in its animation and shoots at a random target in reach every 125 ms.
/// </summary>
public class FriendPm : BaseDisposable
{
    /// <summary>How near the player must come to rescue a friend.</summary>
    public const float RescueDistance = 2f;

    /// <summary>How often a waiting friend looks for the player, in milliseconds.</summary>
    public const int SampleMs = 100;

    /// <summary>Speed of a friend's bullet, in units per second.</summary>
    public const float BulletSpeed = 55f;

    /// <summary>How far a friend shoots.</summary>
    public const float Range = 20f;

    public record struct MainDepend(
        IContent content,
        ReactiveCell<Transform?> player,
        ReactiveCell<Transform?> friendTr,
        ReactiveCell<Transform?> friendBody,
        IReactiveCell<GameState> gameState,
        IReadOnlyReactiveEvent<Vector2> moveCoor,
        ReactiveCell<Vector3> moveDirection,
        IReadOnlyReactiveEvent<List<IShootable>> nearest,
        ReactiveTrigger friendsFound,
        ReactiveCell<List<Transform>> FriendsToSearch,
        ReactiveTrigger follow,
        ReactiveTrigger fire,
        ReactiveTrigger goToBoat,
        ReactiveTrigger onBoat);

    private readonly MainDepend _mainDepend;
    private Vector2 coor;
    private float speed;
    private Vector3 moveDirection;
    private IShootable? target;
    private bool activated;
    private int shootRate;
    private readonly Template bullet;
    private Transform? shootingBullet;
    private bool aimed;
    private bool canshoot;
    private TimeSpan? _clockDue;
    private readonly BulletFlights _flights;

    /// <summary>The engine the friend is built in (its clock and its draws), taken once when built: its view comes after it.</summary>
    private readonly EngineRuntime _runtime;

    public FriendPm(MainDepend mainDepend)
    {
        _runtime = EngineRuntime.Current;
        speed = 2.5f;
        shootRate = 125;
        _mainDepend = mainDepend;
        AddUnsafe(_mainDepend.gameState.Subscribe(GameStateReciever));
        bullet = _mainDepend.content.GetBullet();
        _flights = AddUnsafe(new BulletFlights(() => shootingBullet, () => BulletSpeed, t => t.GetDamage(false, Weapon.gun)));
    }

    /// <summary>True once rescued.</summary>
    public bool Activated => activated;

    /// <summary>The target chosen at the latest clock tick.</summary>
    public IShootable? Target => target;

    /// <summary>This friend's one bullet object, made at the rescue.</summary>
    public Transform? ShootingBullet => shootingBullet;

    public void GameStateReciever(GameState state)
    {
        switch (state)
        {
            case GameState.PLAY:
                onStart();
                break;
            case GameState.ToBOAT:
                _mainDepend.goToBoat.Notify();
                break;
            case GameState.OnBOAT:
                _mainDepend.onBoat.Notify();
                break;
        }
    }

    public async void onStart()
    {
        try
        {
            float d = await CheckDistance();
            if (IsDisposed) return;
            var me = _mainDepend.friendTr.Value!;
            me.SetParent(_mainDepend.player.Value, worldPositionStays: true);
            if (d < 3f) me.LocalPosition += new Vector3(-1f, 0f, 1f);
        }
        catch (Exception)
        {
            // A friend that lost its player or its object simply stays where it is.
        }
    }

    /// <summary>Samples the player's distance every 100 ms until the friend is found; returns the last distance.</summary>
    public async Task<float> CheckDistance()
    {
        float distance = float.PositiveInfinity;
        var me = _mainDepend.friendTr.Value;
        while (me != null && me.SceneObject.Exists && !activated && !IsDisposed)
        {
            var player = _mainDepend.player.Value;
            if (player != null)
            {
                distance = Vector3.Distance(me.Position, player.Position);
                if (distance < RescueDistance) Rescue();
            }
            // Frame by frame until the next sample is due: a waiting friend allocates nothing while it waits.
            var due = Now + TimeSpan.FromMilliseconds(SampleMs);
            while (Now < due && !IsDisposed) await Wait.Frame();
        }
        return distance;
    }

    private void Rescue()
    {
        activated = true;
        _mainDepend.friendsFound.Notify();
        var me = _mainDepend.friendTr.Value;
        GameSounds.At(Sfx.Rescue, me?.Position ?? default);
        if (me != null) _mainDepend.FriendsToSearch.Value?.Remove(me);
        _mainDepend.follow.Notify();
        AddUnsafe(_mainDepend.nearest.SubscribeWithSkip(Aim));
        AddUnsafe(_mainDepend.moveCoor.Subscribe(Move));
        ShootingRate();
        var body = _mainDepend.friendBody.Value;
        var at = body ?? me;
        var made = SceneObject.Instantiate(bullet, at?.Position ?? Vector3.Zero, at?.Rotation ?? Quaternion.Identity);
        shootingBullet = made.Transform;
        made.SetActive(false);
    }

    /// <summary>Only for the legs: the friend's animation follows the joystick during play.</summary>
    public void Move(Vector2 moveCoor)
    {
        if (_mainDepend.gameState.Value != GameState.PLAY) return;
        coor = moveCoor;
        var me = _mainDepend.friendTr.Value;
        var d = me != null ? me.TransformDirection(new Vector3(moveCoor.X, 0f, moveCoor.Y)) : new Vector3(moveCoor.X, 0f, moveCoor.Y);
        d *= speed;
        d.Y += -20f * _runtime.Time.DeltaTime;
        moveDirection = d;
        _mainDepend.moveDirection.Value = d;
    }

    /// <summary>Once per clock tick: picks a random target in the list, turns to it and fires if it is in range.</summary>
    public void Aim(List<IShootable> enemies)
    {
        TickClock();
        if (!activated) return;
        const float dt = GameTime.FixedDeltaTime;
        var body = _mainDepend.friendBody.Value;
        if (enemies.Count > 0)
        {
            if (aimed) return;
            aimed = true;
            int r = _runtime.Random.Range(0, enemies.Count);
            target = enemies[r];
            var targetTr = target.GetTransform();
            if (targetTr == null) return;
            var targetPos = targetTr.Position;
            if (body != null) PlayerPm.TurnTowards(body, targetPos, dt);
            if (canshoot)
            {
                var me = _mainDepend.friendTr.Value;
                if (me == null) return;
                float dist = Vector3.Distance(me.Position, targetPos);
                if (dist < Range)
                {
                    ShootBullet(target, dist);
                    _mainDepend.fire.Notify();
                }
            }
            return;
        }
        if (coor.X != 0f && coor.Y != 0f && body != null) PlayerPm.TurnTowardsHeading(body, coor, dt);
    }

    /// <summary>Sends the one bullet off from the body towards the target; the hit lands when its flight time is up.</summary>
    public void ShootBullet(IShootable target, float dist)
    {
        var body = _mainDepend.friendBody.Value;
        GameSounds.Shot(Weapon.gun, body?.Position ?? default);
        if (shootingBullet != null && shootingBullet.SceneObject.Exists)
        {
            shootingBullet.SceneObject.SetActive(true);
            if (body != null) shootingBullet.SetPositionAndRotation(body.Position, body.Rotation);
        }
        _flights.Launch(target, dist / BulletSpeed);
    }

    /// <summary>Starts the firing clock: every 125 ms a new choice of target and an armed shot, for as long as the friend exists.</summary>
    public void ShootingRate()
    {
        if (_clockDue != null) return;
        _clockDue = Now + TimeSpan.FromMilliseconds(shootRate);
    }

    private void TickClock()
    {
        if (_clockDue is not TimeSpan due || Now < due) return;
        aimed = false;
        canshoot = true;
        _clockDue = activated ? Now + TimeSpan.FromMilliseconds(shootRate) : null;
    }

    private TimeSpan Now => _runtime.Time.Provider.Elapsed;

    protected override void OnDispose()
    {
        base.OnDispose();
        if (shootingBullet != null) SceneObject.Destroy(shootingBullet.SceneObject);
    }
}
