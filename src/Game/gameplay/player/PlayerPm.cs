using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Particles;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Sound;

namespace Ostrel.Player;

/// <summary>
/// The player's logic: the movement vector from the joystick, aiming and firing at the nearest target,
/// the worn skin and the carried weapon, death, revive and the reactions to the game state.
/// </summary>
public class PlayerPm : BaseDisposable
{
    public const string Handpath = "RootMain/Root_M/Spine1_M/Chest_M/Scapula_R/Shoulder_R/Elbow_R/Wrist_R/WeaponPlace";

    /// <summary>How long the dead player lies before the revive offer, in milliseconds.</summary>
    public const int DeathDelayMs = 3000;

    /// <summary>How long an interstitial holds the player back after START, in milliseconds.</summary>
    public const int InterDelayMs = 1500;

    /// <summary>Radius of the clear-out around a revived player.</summary>
    public const float ReviveRadius = 50f;

    public record struct MainDepend(
        IContent content,
        ReactiveCell<Transform?> playerTr,
        ReactiveCell<Transform?> playerBody,
        IReactiveCell<GameState> gameState,
        IReadOnlyReactiveEvent<Vector2> moveCoor,
        ReactiveCell<Vector3> moveDirection,
        Transform? tutor,
        IReadOnlyReactiveEvent<List<IShootable>> nearest,
        ReactiveTrigger fire,
        IReadOnlyReactiveTrigger toBoat,
        IReadOnlyReactiveTrigger onBoat,
        ReactiveTrigger die,
        ReactiveTrigger go,
        ReactiveTrigger RealodAds,
        ReactiveCell<PlayerUpdate> playerUpdate,
        Transform pt,
        ReactiveTrigger revive,
        ReactiveCell<bool> interShowTime);

    private readonly MainDepend _mainDepend;
    private readonly List<Engine.Physics.Collider> _reviveHits = new();
    private readonly List<IReviveDeath> _reviveTargets = new();
    private Vector2 coor;
    private float speed;
    private Vector3 moveDirection;
    private IShootable? target;
    private bool alive;
    private bool canshoot;
    private bool canMove;
    private readonly Transform _playerTr;
    private Transform? _playerBody;
    private WeaponContainer.WaeponConfig? activewWepon;
    private SceneObject? activewWeponObj;
    private Skin activeSkin = Skin.simple;
    private ParticleEffect? muzzle;
    private Transform? shootingBullet;
    private long _lastMoveFrame = -1;
    private int _revives;
    private TimeSpan? _clockDue;
    private readonly BulletFlights _flights;

    /// <summary>The engine the player lives in: its clock, its physics.</summary>
    private readonly EngineRuntime _runtime;

    public PlayerPm(MainDepend mainDepend)
    {
        speed = 2.5f;
        _mainDepend = mainDepend;
        _playerTr = mainDepend.pt;
        _runtime = mainDepend.pt.SceneObject.Runtime;
        _flights = AddUnsafe(new BulletFlights(
            () => shootingBullet,
            () => activewWepon?.speed ?? 0f,
            t => t.GetDamage(false, activewWepon?.weapon ?? Weapon.gun)));

        AddUnsafe(_mainDepend.gameState.Subscribe(GameStateReciever));
        AddUnsafe(_mainDepend.toBoat.Subscribe(ToBoat));
        AddUnsafe(_mainDepend.onBoat.Subscribe(OnBoat));
        AddUnsafe(_mainDepend.die.Subscribe(Die));
        AddUnsafe(_mainDepend.playerUpdate.Subscribe(UpdatePlayer));
        AddUnsafe(_mainDepend.revive.Subscribe(Revive));

        CheckTouch();
    }

    /// <summary>The target aimed at in the latest physics step.</summary>
    public IShootable? Target => target;

    /// <summary>The one bullet object of the current weapon.</summary>
    public Transform? ShootingBullet => shootingBullet;

    /// <summary>The weapon instance in the hand.</summary>
    public SceneObject? WeaponObject => activewWeponObj;

    public bool Alive => alive;

    /// <summary>Bullets fired since the level was built.</summary>
    public int Shots { get; private set; }

    public bool CanMove => canMove;

    public void GameStateReciever(GameState state)
    {
        switch (state)
        {
            case GameState.OnBOAT:
                canMove = false;
                break;
            case GameState.PLAY:
                alive = true;
                AddUnsafe(_mainDepend.nearest.SubscribeWithSkip(Aim));
                AddUnsafe(_mainDepend.moveCoor.Subscribe(Move));
                ShootingRate();
                break;
            case GameState.START:
                canMove = !_mainDepend.interShowTime.Value;
                if (_mainDepend.interShowTime.Value) InterDelayGo();
                break;
        }
    }

    public async void InterDelayGo()
    {
        await Wait.Milliseconds(InterDelayMs);
        if (IsDisposed) return;
        canMove = true;
    }

    /// <summary>Shows the start hint until the player first moves, then tells that the run has begun.</summary>
    public async void CheckTouch()
    {
        _mainDepend.tutor?.SceneObject.SetActive(true);
        while ((moveDirection - Vector3.Zero).LengthSquared() < 1e-10f)
        {
            await Wait.Frame();
            if (IsDisposed) return;
        }
        if (_mainDepend.tutor is { } tutor && tutor.SceneObject.Exists) tutor.SceneObject.SetActive(false);
        _mainDepend.go.Notify();
        _mainDepend.RealodAds.Notify();
    }

    public void Move(Vector2 moveCoor)
    {
        if (!canMove) return;
        coor = moveCoor;
        var d = _playerTr.TransformDirection(new Vector3(moveCoor.X, 0f, moveCoor.Y));
        d *= speed;
        d.Y += -20f * _runtime.Time.DeltaTime;
        moveDirection = d;
        // The first accepted vector of a frame is applied even when it equals the last one: with frames of
        // equal length a held stick gives the same vector every frame and must keep the character running.
        // Later ones in the same frame (a second subscription after a revive) move it only if they differ.
        long frame = _runtime.Time.FrameCount;
        if (frame != _lastMoveFrame)
        {
            _lastMoveFrame = frame;
            _mainDepend.moveDirection.SetValueAndForceNotify(d);
        }
        else
        {
            _mainDepend.moveDirection.Value = d;
        }
    }

    /// <summary>Turns to the preferred target and fires when a shot is armed and the target is in range. Runs every physics step.</summary>
    public void Aim(List<IShootable> enemies)
    {
        TickClock();
        if (!canMove) return;
        const float dt = GameTime.FixedDeltaTime;
        if (enemies.Count > 0 && alive)
        {
            target = Priority(enemies);
            var obj = target.GetObject();
            if (obj == null || !obj.Exists) return;
            var targetTr = target.GetTransform();
            if (targetTr == null) return;
            var targetPos = targetTr.Position;
            if (_playerBody != null) TurnTowards(_playerBody, targetPos, dt);
            if (canshoot && activewWepon != null)
            {
                float dist = Vector3.Distance(_playerTr.Position, targetPos);
                if (dist < activewWepon.distance)
                {
                    ShootBullet(target, dist);
                    Shots++;
                    if (muzzle != null && !muzzle.IsPlaying) muzzle.Play();
                    canshoot = false;
                }
            }
            return;
        }
        target = null;
        if (coor.X != 0f && coor.Y != 0f && _playerBody != null) TurnTowardsHeading(_playerBody, coor, dt);
    }

    /// <summary>Turns a body, upright, towards a point; at any step of 2.5 ms or more it faces it at once.</summary>
    internal static void TurnTowards(Transform body, Vector3 point, float dt)
    {
        var look = point - body.Position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-12f) return;
        body.Rotation = Rotations.Slerp(body.Rotation, Rotations.LookRotation(look, Rotations.Up), dt * 400f);
    }

    /// <summary>Turns a body's yaw towards the joystick heading along the shorter arc.</summary>
    internal static void TurnTowardsHeading(Transform body, Vector2 coor, float dt)
    {
        float heading = MathF.Atan2(coor.X, coor.Y) * 180f / 3.1415927f;
        float current = body.LocalEulerAngles.Y;
        float diff = heading - current;
        diff -= 360f * MathF.Floor((diff + 180f) / 360f);
        float yaw = current + diff * Math.Clamp(dt * 10f, 0f, 1f);
        body.LocalEulerAngles = new Vector3(0f, yaw, 0f);
    }

    /// <summary>The first barrel of the list, or else its first target.</summary>
    public IShootable Priority(List<IShootable> enemies)
    {
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i].GetPriority() > 0) return enemies[i];
        }
        return enemies[0];
    }

    /// <summary>Sends the one bullet off towards the target; the hit lands when its flight time is up.</summary>
    public void ShootBullet(IShootable target, float dist)
    {
        var weapon = activewWepon!;
        GameSounds.Shot(weapon.weapon, _playerBody?.Position ?? default);
        if (shootingBullet != null && shootingBullet.SceneObject.Exists)
        {
            shootingBullet.SceneObject.SetActive(true);
            if (activewWeponObj != null) shootingBullet.Position = activewWeponObj.Transform.Position;
            if (_playerBody != null) shootingBullet.Rotation = _playerBody.Rotation;
        }
        _flights.Launch(target, dist / weapon.speed);
    }

    /// <summary>
    /// Starts the firing clock, which arms one shot every weapon rate while the player lives. One clock runs
    /// at a time: the revive starts it and so does the PLAY that follows, and two would fire twice as often.
    /// </summary>
    public void ShootingRate()
    {
        if (_clockDue != null) return;
        _clockDue = Now + TimeSpan.FromMilliseconds(activewWepon?.rate ?? 0);
    }

    /// <summary>The clock's tick: arms the shot once its time has come, then waits again only if the player lives.</summary>
    private void TickClock()
    {
        if (_clockDue is not TimeSpan due || Now < due) return;
        canshoot = true;
        _clockDue = alive ? Now + TimeSpan.FromMilliseconds(activewWepon?.rate ?? 0) : null;
    }

    private TimeSpan Now => _runtime.Time.Provider.Elapsed;

    /// <summary>Wears the skin and carries the weapon of the update: the body only when the skin changed, the weapon always.</summary>
    public void UpdatePlayer(PlayerUpdate update)
    {
        if (_playerBody == null || activeSkin != update.updatedSkin)
        {
            try
            {
                for (int i = 0; i < _playerTr.ChildCount; i++)
                {
                    var child = _playerTr.GetChild(i).SceneObject;
                    if (child.Name == "body" && !child.IsDestroyPending)
                    {
                        SceneObject.Destroy(child);
                        // The old body leaves at the end of the frame; until then it must not be found as "body".
                        child.Name = "body (old)";
                        break;
                    }
                }
            }
            catch (Exception)
            {
                // No old body: nothing to take off.
            }
            var newBody = SceneObject.Instantiate(_mainDepend.content.GetSkin(update.updatedSkin), _playerTr.Position, Rotations.Euler(0f, 180f, 0f), _playerTr);
            newBody.Name = "body";
            _playerBody = newBody.Transform;
            _mainDepend.playerBody.Value = _playerBody;
            activeSkin = update.updatedSkin;
        }

        var previous = activewWeponObj;
        activewWepon = update.updatedWeapon;
        if (previous != null && previous.Exists) SceneObject.Destroy(previous);
        if (activewWepon == null) return;

        var hand = _playerBody.Find(Handpath) ?? _playerBody;
        var weaponObj = SceneObject.Instantiate(activewWepon.weaponTemplate, hand);
        weaponObj.Transform.LocalPosition = Vector3.Zero;
        weaponObj.Transform.LocalEulerAngles = Vector3.Zero;
        weaponObj.Name = "Weapon";
        activewWeponObj = weaponObj;
        muzzle = weaponObj.Transform.ChildCount > 0 ? weaponObj.Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>() : null;

        // The replaced bullet is not needed any more: a flight still under way moves the new one.
        if (shootingBullet != null) SceneObject.Destroy(shootingBullet.SceneObject);
        var bullet = SceneObject.Instantiate(activewWepon.bullettemplate, weaponObj.Transform.Position, weaponObj.Transform.Rotation);
        shootingBullet = bullet.Transform;
        bullet.SetActive(false);
    }

    public async void Die()
    {
        alive = false;
        canMove = false;
        int life = _revives;
        await Wait.Milliseconds(DeathDelayMs);
        // A revive in the meantime gave the player a new life: the blow of the old one offers no revive now.
        if (IsDisposed || life != _revives) return;
        _mainDepend.gameState.Value = GameState.PREGAMEOVER;
    }

    /// <summary>Brings the player back, clears everything that answers a revive within 50 units, and resumes play.</summary>
    public void Revive()
    {
        _revives++;
        alive = true;
        canMove = true;
        _reviveHits.Clear();
        _runtime.Physics.OverlapSphere(_playerTr.Position, ReviveRadius, _reviveHits);
        for (int i = 0; i < _reviveHits.Count; i++)
        {
            var hit = _reviveHits[i];
            if (!hit.Exists || !hit.SceneObject.Exists) continue;
            _reviveTargets.Clear();
            hit.SceneObject.GetComponents(_reviveTargets);
            if (_reviveTargets.Count > 0) _reviveTargets[0].ReviveDeath();
        }
        _reviveHits.Clear();
        _reviveTargets.Clear();
        ShootingRate();
        _mainDepend.gameState.Value = GameState.PLAY;
    }

    public void OnBoat() => _mainDepend.gameState.Value = GameState.OnBOAT;

    public void ToBoat() => _mainDepend.gameState.Value = GameState.ToBOAT;

    protected override void OnDispose()
    {
        base.OnDispose();
        // The bullet has no parent: it goes with the player that made it.
        if (shootingBullet != null) SceneObject.Destroy(shootingBullet.SceneObject);
    }
}
