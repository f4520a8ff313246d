/*
 * Runs one enemy from set-up to removal. SetMain must come first: it stores the dependencies and
 * sets the type's health; GetReady then lets the distance samples drive ToPlayer. A thrower's
 * animation calls Throw, which starts a flight that Update steps through RunThrows until Land sets
 * off Blow. Hits enter through GetDamage, which either shows the wound or calls Die, and Die hands
 * over to RemoveBody and WaitAndDestroy for the timed ending. Two flags steer that ending: Die
 * sets killed, while OnDisable clears alive.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Navigation;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.Sound;

namespace Ostrel.Enemies;

/// <summary>
/// The enemy on its template: chases the player once near, throws bombs (throwers), takes hits, shrinks and
/// darkens with damage, and dies in its type's way. It is a target for the shooters and for the revive clear-out.
/// </summary>
public class EnemyView : SceneComponent, IShootable, IReviveDeath
{
    public const float AgentSpeed = 11f;
    public const float ChaseDistance = 30f;
    public const float CloseRange = 10f;
    /// <summary>
    /// Equal to ChaseDistance, so the sample that wakes a thrower already finds it in range, and it
    /// stands and throws; it walks once the player is farther off than this.
    /// </summary>
    public const float ThrowRange = 30f;
    public const float TurnRate = 10f;
    public const float BulletHit = 1f;
    /// <summary>
    /// Against 45 health, blasts leave 25, then 5, then -15, so the third one kills; bullets alone
    /// need 45 hits.
    /// </summary>
    public const float BlastHit = 20f;
    public const float SplashRadius = 1.5f;
    public const float BombRadius = 4.5f;
    public const float BombDamage = 10f;
    public const float BombGravity = 60f;
    public const float MarkerHeight = 1.15f;
    public const int BlastEffectMs = 2000;
    /// <summary>
    /// Forty bullets bring coloring to 1, and so do two blasts at 0.5, which is as many as a
    /// 45-health enemy survives.
    /// </summary>
    public const float BulletColouring = 0.025f;
    public const float BlastColouring = 0.5f;
    public const int SparksChance = 5;
    public const int DeathHapticChance = 3;
    public const int Halves = 20;
    public const float HalfSpread = 2f;

    /// <summary>
    /// The enemy's wiring to the rest of the game. It reads player, gameState and playerDistance,
    /// writes its own transform to enemyTr, waits on getReady, and reports through hurtPlayer,
    /// singleEnemy and die. Enemies is a shared list that Die takes this enemy out of.
    /// </summary>
    public record struct MainDepend(
        IContent content,
        ReactiveCell<Transform?> player,
        ReactiveEvent<float> hurtPlayer,
        IReactiveCell<GameState> gameState,
        ReactiveCell<List<IShootable>> Enemies,
        ReactiveCell<float> playerDistance,
        ReactiveCell<Transform?> enemyTr,
        ReactiveTrigger getReady,
        ReactiveEvent<Invite> singleEnemy,
        ReactiveEvent<int> die);

    // Scratch lists of the thread an engine runs on: engines on other threads (tests side by side) keep their own.
    [ThreadStatic] private static List<IShootable>? t_splashScratch;
    [ThreadStatic] private static List<Collider>? t_blastScratch;

    /// <summary>
    /// Built on first use because an initializer on a thread-static field runs for one thread only
    /// and would leave the others with null.
    /// </summary>
    private static List<IShootable> SplashScratch => t_splashScratch ??= new();

    private static List<Collider> BlastScratch => t_blastScratch ??= new();

    private MainDepend _mainDepend;
    private NavAgent? agent;
    private float _hp;
    private float coloring;
    private float _playersDist;
    private float scaleLimit;
    private bool activated;
    private bool following;
    private bool dieByExplo;
    private bool clearedOut;
    private bool alive = true;
    private Animator? anim;
    private Transform? body;

    // Authored on the template.
    public EnemyType type;
    public SceneObject? hand;
    public Template? targetSprite;
    public Template? bomb;
    public SceneObject? dieEffect;
    public Template? bombEffect;
    public ParticleEffect? blood;
    public ParticleEffect? sparks;
    public ColorGradient? gradient;
    public MeshRenderer[] smr = [];

    private Weapon killingWeapon;
    private Vector3 current_scale;
    private Vector3 bombScaleDamage;
    private Vector3 bulletScaleDamage;
    private Color[] _baseColors = [];
    private ThrowPool? _bombs;
    private ThrowPool? _markers;
    private ThrowPool? _blasts;
    private readonly List<Flight> _flights = new(2);
    private readonly List<(SceneObject Effect, double Until)> _blastsShown = new(2);
    private int _flashFrames;

    /// <summary>True once dead.</summary>
    public bool killed { get; set; }

    public float Hp => _hp;

    public bool Following => following;

    public bool Activated => activated;

    public bool Alive => alive;

    /// <summary>How far along the damage gradient the enemy is.</summary>
    public float Coloring => coloring;

    /// <summary>
    /// The agent, the body and the stored dependencies must be in place before the switch, since a
    /// half calls GetReady from inside it.
    /// </summary>
    public void SetMain(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        agent = GetComponent<NavAgent>();
        if (agent != null) agent.Speed = AgentSpeed;
        body = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        _mainDepend.enemyTr.Value = Transform;
        SceneObject.AddDisposable(_mainDepend.getReady.Subscribe(GetReady));
        // The untouched colours are kept here, before a hit can turn the renderers white. Update
        // tints from these, so damage does not compound on an already tinted colour. The array is
        // indexed side by side with smr, so smr must not grow afterwards.
        _baseColors = new Color[smr.Length];
        for (int i = 0; i < smr.Length; i++) _baseColors[i] = smr[i].Color;

        switch (type)
        {
            case EnemyType.simple:
                _hp = 1;
                break;
            case EnemyType.big:
                _hp = 45;
                bulletScaleDamage = new Vector3(0.035f);
                bombScaleDamage = new Vector3(0.7f);
                scaleLimit = 1f;
                anim = body?.SceneObject.GetComponent<Animator>();
                break;
            case EnemyType.thrower:
                _hp = 45;
                bulletScaleDamage = new Vector3(0.015f);
                bombScaleDamage = new Vector3(0.3f);
                scaleLimit = 0.4f;
                anim = GetComponent<Animator>();
                ReserveThrows();
                break;
            case EnemyType.matreshka:
                _hp = 45;
                bulletScaleDamage = new Vector3(0.02f);
                bombScaleDamage = new Vector3(0.4f);
                scaleLimit = 0.4f;
                break;
            // Health stays 0 for this type, so the first hit of either kind kills it.
            case EnemyType.smallThrowable:
                break;
            case EnemyType.matreshkaHalf:
                _hp = 1;
                // A half does not wait for the getReady trigger: it starts reacting to the
                // player's distance as soon as it is set up.
                GetReady();
                break;
        }
    }

    /// <summary>
    /// The distance subscription is taken here and not in SetMain, so an enemy that has not been
    /// readied gets no samples. The scene object holds it for disposal.
    /// </summary>
    public void GetReady()
    {
        if (agent != null) agent.Enabled = true;
        activated = true;
        SceneObject.AddDisposable(_mainDepend.playerDistance.Subscribe(ToPlayer));
    }

    public void ToPlayer(float playersDist)
    {
        if (!activated) return;
        _playersDist = playersDist;
        var player = _mainDepend.player.Value;
        // The chase starts on the sample that finds the player near, not one later: a player who keeps
        // still would otherwise never be come for.
        if (!following && playersDist < ChaseDistance) following = true;
        // Nothing clears following, so a chase once begun goes on at whatever distance the player
        // reaches.
        if (following && agent != null && player != null && agent.IsOnNavMesh) agent.SetDestination(player.Position);

        if (type == EnemyType.big && anim != null)
        {
            // At distance 8 the value is 2, at 15 it is 1, and at 40 it is 0 unless the chase had
            // already begun.
            anim.SetFloat("move", playersDist < CloseRange ? 2 : following ? 1 : 0);
        }
        else if (type == EnemyType.thrower && anim != null)
        {
            if (!following)
            {
                anim.SetFloat("move", 0);
            }
            else if (playersDist > ThrowRange)
            {
                if (agent != null && !agent.Enabled) agent.Enabled = true;
                anim.SetFloat("move", 1);
            }
            else
            {
                // The agent is off while the thrower stands, so it does not walk during the throw;
                // the branch above turns it on again when the player moves out of range.
                if (agent != null && agent.Enabled) agent.Enabled = false;
                anim.SetFloat("move", 2);
                if (player != null)
                {
                    var look = player.Position - Transform.Position;
                    // Height is dropped so the thrower turns level and does not tilt. If the
                    // player is straight above or below, no direction is left, hence the length
                    // test before the turn.
                    look.Y = 0;
                    if (look.LengthSquared() > 1e-6f)
                    {
                        // The factor is a share of the remaining angle: a frame of 0.02 s turns it
                        // 0.2 of the way.
                        Transform.Rotation = Rotations.Slerp(Transform.Rotation, Rotations.LookRotation(look), Runtime.Time.DeltaTime * TurnRate);
                    }
                }
            }
        }
    }

    /// <summary>A bomb, a marker and two blasts (a blast shows for 2 s, the next bomb may land in that time) are built with the level.</summary>
    private void ReserveThrows()
    {
        if (bomb == null) return;
        (_bombs ??= new ThrowPool(bomb)).Reserve(1);
        if (targetSprite != null) (_markers ??= new ThrowPool(targetSprite)).Reserve(1);
        if (bombEffect != null) (_blasts ??= new ThrowPool(bombEffect)).Reserve(2);
    }

    /// <summary>Called by the throwing animation each time the hand lets go.</summary>
    public void Throw()
    {
        // The animation can still let go after death or outside play, so the state is checked
        // again at the moment of release.
        if (killed || !alive || _mainDepend.gameState.Value != GameState.PLAY) return;
        var player = _mainDepend.player.Value;
        if (player == null || !player.SceneObject.Exists) return;
        // The agent stays off until RunThrows retires a blast, or until ToPlayer finds the player
        // out of range.
        if (agent != null) agent.Enabled = false;
        var start = hand != null ? hand.Transform.Position : Transform.Position + new Vector3(0, 1.8f, 0);
        SimulateProjectileCR(start, player.Position);
    }

    /// <summary>The bomb's flight, one step per frame; it ends (and takes its bomb, marker and blast with it) when this enemy is gone.</summary>
    public void SimulateProjectileCR(Vector3 startPosition, Vector3 endPosition)
    {
        if (bomb == null) return;
        _bombs ??= new ThrowPool(bomb);
        if (targetSprite != null) _markers ??= new ThrowPool(targetSprite);
        if (bombEffect != null) _blasts ??= new ThrowPool(bombEffect);
        var player = _mainDepend.player.Value;
        var projectile = _bombs.Take(hand != null ? hand.Transform.Position : startPosition, Quaternion.Identity);
        SceneObject? marker = null;
        if (_markers != null && player != null)
        {
            // The marker takes the player's X and Z but a fixed height, so a jump or a step does
            // not lift it.
            var p = player.Position;
            marker = _markers.Take(new Vector3(p.X, MarkerHeight, p.Z), Rotations.Euler(-90, 0, -180));
        }
        projectile.Transform.Position = startPosition;
        GameSounds.At(Sfx.BombFuse, startPosition);
        // Flight is a struct, so it takes its first step before it is copied into the list. A plan
        // with a time of 0 is done before any step; Advance then returns false and the bomb lands
        // at once.
        var flight = new Flight(projectile, marker, BombFlight.Plan(startPosition, endPosition, BombGravity));
        // The first step is taken now, the others one per frame (see Update); they stop with this enemy.
        if (flight.Advance(Runtime.Time.DeltaTime)) _flights.Add(flight);
        else Land(flight);
    }

    /// <summary>The bomb is down: the blast, then the marker and the bomb go at once; the blast effect stays 2 s.</summary>
    private void Land(Flight flight)
    {
        var projectile = flight.Projectile;
        // The positions below are read from the bomb, so it goes back to the pool last, after the
        // blast has been placed.
        if (!projectile.Exists) return;
        Blow(projectile.Transform.Position);
        GameSounds.At(Sfx.Blast, projectile.Transform.Position);
        if (_blasts != null)
        {
            var marker = flight.Marker;
            // The effect shows on the marker when there is one, while the damage above is centred
            // on the bomb itself.
            var at = marker != null && marker.Exists ? marker.Transform.Position : projectile.Transform.Position;
            _blastsShown.Add((_blasts.Take(at, Quaternion.Identity), Runtime.Time.Time + BlastEffectMs / 1000.0));
        }
        _markers?.Put(flight.Marker);
        _bombs?.Put(projectile);
    }

    private void RunThrows()
    {
        // Walked backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            // Landing comes one frame after the last step. With a plan of 1 s and frames of 0.4 s,
            // the throw sets the clock to 0.4, the next two frames to 0.8 and 1.2, and the third
            // lands the bomb.
            if (f.Done)
            {
                _flights.RemoveAt(i);
                Land(f);
            }
            else
            {
                f.Advance(Runtime.Time.DeltaTime);
                // The local is a copy, so it must be written back; otherwise the clock would stand
                // still, the same step would repeat and the bomb would never land.
                _flights[i] = f;
            }
        }
        double now = Runtime.Time.Time;
        for (int i = _blastsShown.Count - 1; i >= 0; i--)
        {
            if (now < _blastsShown[i].Until) continue;
            _blasts?.Put(_blastsShown[i].Effect);
            _blastsShown.RemoveAt(i);
            if (agent != null) agent.Enabled = true;
        }
    }

    /// <summary>One bomb in the air.</summary>
    private struct Flight(SceneObject projectile, SceneObject? marker, BombFlight plan)
    {
        public readonly SceneObject Projectile = projectile;
        public readonly SceneObject? Marker = marker;
        private float _t;

        public readonly bool Done => _t >= plan.Time;

        /// <summary>Moves the bomb by one frame; true while it is still in the air.</summary>
        public bool Advance(float dt)
        {
            if (Done) return false;
            // The clock runs on even if the bomb object is gone, so the flight still finishes and
            // leaves the list.
            if (Projectile.Exists) Projectile.Transform.Position += plan.Step(_t, dt);
            _t += dt;
            return true;
        }
    }

    /// <summary>The bomb's blast: hurts the player within reach, unless the thrower is already dead.</summary>
    public void Blow(Vector3 center)
    {
        // A bomb that outlives its thrower still lands with sound and effect, but does no harm.
        if (killed || !alive) return;
        var hits = BlastScratch;
        Runtime.Physics.OverlapSphere(center, BombRadius, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].CompareTag("Player")) _mainDepend.hurtPlayer.Notify(BombDamage);
        }
        // Emptied after use so that the shared list does not keep colliders alive between blasts.
        hits.Clear();
    }

    public void GetDamage(bool explo, Weapon weapon)
    {
        // A killed enemy that is still enabled passes this test, but Die has its own guard and
        // does not run twice.
        if (!alive && killed) return;
        killingWeapon = weapon;
        dieByExplo = explo;
        _hp -= explo ? BlastHit : BulletHit;

        if (weapon == Weapon.shotgun && SceneObject.Exists)
        {
            // A splash hits with a plain gun, which never splashes again, so one scratch list serves every call.
            var near = SplashScratch;
            Runtime.Physics.OverlapSphereComponents(Transform.Position, SplashRadius, near);
            for (int i = 0; i < near.Count; i++)
            {
                var t = near[i];
                // The sphere also finds this enemy, which has already paid for the hit, so it is
                // skipped; each neighbour loses 1.
                if (!ReferenceEquals(t.GetObject(), SceneObject)) t.GetDamage(false, Weapon.gun);
            }
            near.Clear();
        }

        if (_hp <= 0)
        {
            Die();
        }
        else
        {
            GameSounds.At(Sfx.Hit, Transform.Position);
            ColoringDamage();
            ScaleChanger();
            Sparks();
        }
    }

    public void ColoringDamage()
    {
        try
        {
            coloring += dieByExplo ? BlastColouring : BulletColouring;
            if (gradient == null) return;
            // Update counts this down: the first one after the hit leaves 1 and keeps the white,
            // the second reaches 0 and applies the tint. A new hit restarts the count.
            _flashFrames = 2;
            for (int i = 0; i < smr.Length; i++) smr[i].Color = Color.White;
        }
        catch (Exception)
        {
            // Colouring is decoration only.
        }
    }

    public void ScaleChanger()
    {
        current_scale = Transform.LocalScale;
        // The limit is tested before the step, on X alone, so the last step can end below it.
        if (current_scale.X > scaleLimit) current_scale -= dieByExplo ? bombScaleDamage : bulletScaleDamage;
        Transform.LocalScale = current_scale;
    }

    public void Sparks()
    {
        // Leaving here skips the haptic as well, so an effect already playing also limits how
        // often the device taps.
        if ((killingWeapon == Weapon.fire && sparks != null) || (sparks != null && sparks.IsPlaying)) return;
        if (Runtime.Random.Range(0, SparksChance) == 0) sparks?.Play();
        Haptics.LightImpact();
    }

    public void ShowBlood()
    {
        if (killingWeapon == Weapon.fire || blood == null || blood.IsPlaying) return;
        blood.Play();
    }

    public void Die()
    {
        if (!alive || killed) return;
        // Set before anything is notified, so a listener that hits this enemy again cannot start a
        // second death.
        killed = true;
        GameSounds.Death(type, Transform.Position);
        // A doll cleared away by a revive takes its halves with it: they are counted gone now, never made.
        _mainDepend.die.Notify(clearedOut && type == EnemyType.matreshka ? 1 + Halves : 1);
        var ownRenderer = GetComponent<MeshRenderer>();
        if (ownRenderer != null) SceneObject.Destroy(ownRenderer);
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        if (agent != null) agent.Enabled = false;
        // Changes the shared list during the hit, so code that walks Enemies while dealing damage
        // must allow for the removal.
        _mainDepend.Enemies.Value.Remove(this);
        activated = false;
        RemoveBody();
    }

    public async void RemoveBody()
    {
        // Kept in a local because the waits below can outlast the object; its existence is checked
        // after each timed wait.
        var me = SceneObject;
        switch (type)
        {
            case EnemyType.simple:
            case EnemyType.matreshkaHalf:
                if (!dieByExplo)
                {
                    ShowBlood();
                    if (type == EnemyType.simple) RandomHaptic();
                }
                await Wait.Milliseconds(150);
                if (!me.Exists) return;
                // The body is switched off and not the root: disabling this component clears
                // alive, and WaitAndDestroy would then leave the object in place.
                body?.SceneObject.SetActive(false);
                WaitAndDestroy(1);
                break;
            case EnemyType.big:
                anim?.SetTrigger("die");
                await Wait.Milliseconds(4000);
                if (!me.Exists) return;
                WaitAndDestroy(2000);
                break;
            case EnemyType.matreshka:
                dieEffect?.SetActive(true);
                HideBody();
                var token = me.DestroyToken;
                // One half per frame spreads the building over 20 frames. A doll cleared out by a
                // revive makes none, and the loop stops if the doll is destroyed.
                for (int i = 0; i < Halves && !clearedOut; i++)
                {
                    var p = Transform.Position;
                    var r = Runtime.Random;
                    float r1 = r.Range(-HalfSpread, HalfSpread);
                    float r2 = r.Range(-HalfSpread, HalfSpread);
                    _mainDepend.singleEnemy.Notify(new Invite(EnemyType.matreshkaHalf, new Vector3(p.X + r1, p.Y, p.Z + r2), Transform.Rotation));
                    if (!await Wait.NextFrame(token)) return;
                }
                WaitAndDestroy(2000);
                break;
            case EnemyType.thrower:
                dieEffect?.SetActive(true);
                HideBody();
                WaitAndDestroy(2000);
                break;
            case EnemyType.smallThrowable:
                WaitAndDestroy(1);
                break;
        }
    }

    public async void WaitAndDestroy(int time)
    {
        var me = SceneObject;
        await Wait.Milliseconds(time);
        if (dieEffect != null && dieEffect.Exists) SceneObject.DestroyImmediate(dieEffect);
        // A cleared alive means the object was disabled elsewhere, so it is not destroyed here;
        // the death effect goes either way.
        if (alive && me.Exists) SceneObject.DestroyImmediate(me);
    }

    public void RandomHaptic()
    {
        if (_mainDepend.gameState.Value != GameState.PLAY) return;
        if (Runtime.Random.Range(0, DeathHapticChance) == 0) Haptics.LightImpact();
    }

    /// <summary>The revive's clear-out: the enemy is removed as by a blast, and a doll does not split.</summary>
    public void ReviveDeath()
    {
        // A doll already killed counted only itself and is still releasing halves that report
        // their own deaths. Marking it now would stop the loop and leave the rest uncounted.
        if (!killed) clearedOut = true;
        var collider = GetComponent<Collider>();
        if (collider != null) collider.Enabled = false;
        _hp = 0;
        // With health at 0 the blast is sure to kill, and the plain gun keeps it from splashing
        // onto neighbours.
        GetDamage(true, Weapon.gun);
    }

    /// <summary>
    /// Null once the object is gone, so callers that hold on to a target must check the result.
    /// </summary>
    public Transform? GetTransform() => SceneObject is { Exists: true } ? Transform : null;

    public int GetPriority() => 0;

    public SceneObject? GetObject() => SceneObject is { Exists: true } ? SceneObject : null;

    protected override void Update()
    {
        if (_flights.Count > 0 || _blastsShown.Count > 0) RunThrows();
        if (_flashFrames <= 0) return;
        if (--_flashFrames > 0) return;
        if (gradient == null) return;
        var tint = gradient.Evaluate(coloring);
        for (int i = 0; i < smr.Length; i++)
        {
            var b = _baseColors[i];
            // Each channel is scaled by the tint: 200 with a tint of 128 gives 200 * 128 / 255,
            // cut to 100. Alpha keeps its base value.
            smr[i].Color = new Color((byte)(b.R * tint.R / 255), (byte)(b.G * tint.G / 255), (byte)(b.B * tint.B / 255), b.A);
        }
    }

    /// <summary>
    /// Nothing sets alive back to true, so an enemy that was disabled can no longer throw or die
    /// through Die.
    /// </summary>
    protected override void OnDisable() => alive = false;

    protected override void OnDestroy()
    {
        // The pools track shown copies as well as idle ones, so a bomb in mid-air goes too.
        _bombs?.DestroyAll();
        _markers?.DestroyAll();
        _blasts?.DestroyAll();
    }

    private void HideBody()
    {
        for (int i = 0; i < smr.Length; i++) smr[i].Enabled = false;
    }
}
