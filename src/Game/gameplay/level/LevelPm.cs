using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Ostrel.Boat;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.Enemies;
using Ostrel.External;
using Ostrel.Hazards;
using Ostrel.Player;

namespace Ostrel.Levels;

/// <summary>
/// Places everything a level's data asks for, keeps the enemy counter, and runs the two trackers: the
/// nearest targets for the shooters every physics step, and the nearest place still to visit (for the aim
/// arrow) every frame. Also spawns single enemies on request (the halves of a split doll).
/// </summary>
public class LevelPm : BaseDisposable
{
    /// <summary>How far the shooters look for targets.</summary>
    public const float SearchRadius = 20f;

    /// <summary>How many targets the shooters are offered each step.</summary>
    public const int MaxTargets = 4;

    /// <summary>Each doll splits into this many more enemies, counted from the start.</summary>
    public const int HalvesPerDoll = 20;

    public record struct MainDepend(
        IContent content,
        IReactiveCell<GameState> gameState,
        ReactiveEvent<List<IShootable>> nearest,
        ReactiveEvent<float> hurtPlayer,
        ReactiveCell<Transform?> player,
        ReactiveCell<ArrowTarget?> _arrowTarget,
        Level Level,
        ReactiveEvent<Vector2> moveCoor,
        ReactiveCell<bool> canMove,
        ReactiveCell<Transform?> boatTr,
        ReactiveTrigger goAway,
        ReactiveCell<LevelDataCounter> levelDataCounter);

    private readonly MainDepend _mainDepend;
    private readonly List<IShootable> _nearest;
    private readonly List<IShootable> alive;
    private int totalfriendsCount;
    private int friendsFoundNow;

    /// <summary>The friends placed, in data order.</summary>
    public readonly List<FriendEntity> Friends = new();

    /// <summary>Every shootable target of the level: enemies first, then barrels, then enemies spawned later.</summary>
    public readonly ReactiveCell<List<IShootable>> Enemies;

    /// <summary>Fired by a friend when the player finds it.</summary>
    public readonly ReactiveTrigger friendsFound;

    /// <summary>Fired once every friend was found (at once in a level without friends).</summary>
    public readonly ReactiveTrigger AllFriendsFound;

    /// <summary>Places still to visit: waiting friends, then the finish. Changed in place; the cell itself does not notify.</summary>
    public readonly ReactiveCell<List<Transform>> FriendsToSearch;

    /// <summary>Asks for one more enemy (raised by a splitting doll).</summary>
    public readonly ReactiveEvent<Invite> singleEnemy;

    private IShootable? nearEnemie;
    private IShootable? single;

    public LevelPm(MainDepend mainDepend)
    {
        _nearest = new List<IShootable>(MaxTargets);
        alive = new List<IShootable>(64);
        _mainDepend = mainDepend;
        Enemies = new ReactiveCell<List<IShootable>>(new List<IShootable>(64));
        FriendsToSearch = new ReactiveCell<List<Transform>>(new List<Transform>(8));
        friendsFound = new ReactiveTrigger();
        AllFriendsFound = new ReactiveTrigger();
        singleEnemy = new ReactiveEvent<Invite>(null!);

        var runtime = EngineRuntime.Current;
        AddUnsafe(R3.ObservableSubscribeExtensions.Subscribe(runtime.EveryPhysicsStep, this, static (_, pm) => pm.CheckDistance()));
        AddUnsafe(R3.ObservableSubscribeExtensions.Subscribe(runtime.EveryFrame, this, static (_, pm) => pm.GetNearestFriend()));
        AddUnsafe(singleEnemy.SubscribeWithSkip(SpawnSingleEnemy));

        SpawnEnemies();
        SpawnSaws();
        SpawnFriends();
        SpawbBoat();
        SpawnBarrels();
        SpawnFinish();

        totalfriendsCount = Friends.Count;
        if (totalfriendsCount == 0) AllFriendsFound.Notify();
        else AddUnsafe(friendsFound.Subscribe(FriendsCountCompare));

        GetEnemiesCount();
    }

    /// <summary>The target found by the latest search step (cleared after each physics step).</summary>
    internal IShootable? NearEnemie => nearEnemie;

    public void SpawnEnemies()
    {
        var level = _mainDepend.Level;
        foreach (var entry in level.enemies)
        {
            AddUnsafe(new EnemyEntity(EnemyDepend(entry, entry.type, Vector3.Zero, new Quaternion(0, 0, 0, 0))));
        }
    }

    public void SpawnSaws()
    {
        var saws = _mainDepend.Level.saws;
        if (saws == null || saws.Count == 0) return;
        foreach (var saw in saws)
        {
            AddUnsafe(new SawEntity(new SawEntity.MainDepend(saw, _mainDepend.content.GetSaw(saw.type), _mainDepend.hurtPlayer)));
        }
    }

    public void SpawnFriends()
    {
        var m = _mainDepend;
        foreach (var friend in m.Level.friends)
        {
            var entity = AddUnsafe(new FriendEntity(new FriendEntity.MainDepend(
                m.content, friend, m.player, m.content.GetFriend(friend.type), m.moveCoor, m.canMove, m.nearest,
                friendsFound, m.gameState, FriendsToSearch, m.boatTr)));
            Friends.Add(entity);
        }
    }

    public void SpawbBoat()
    {
        var m = _mainDepend;
        AddUnsafe(new BoatEntity(new BoatEntity.MainDepend(m.content.GetBoat(), m.boatTr, m.Level, FriendsToSearch, m.player, m.gameState, m.goAway)));
    }

    public void SpawnBarrels()
    {
        var barrels = _mainDepend.Level.barrels;
        if (barrels == null || barrels.Count == 0) return;
        foreach (var barrel in barrels)
        {
            AddUnsafe(new BarrelEntity(new BarrelEntity.MainDepend(Enemies, _mainDepend.content.GetBarrel(), barrel)));
        }
    }

    public void SpawnFinish()
    {
        var m = _mainDepend;
        AddUnsafe(new FinishEntity(new FinishEntity.MainDepend(m.content, m.player, m.content.GetFinish(), m.gameState, AllFriendsFound, FriendsToSearch),
            m.Level.finishPosiiton));
    }

    public void SpawnSingleEnemy(Invite invite)
    {
        AddUnsafe(new EnemyEntity(EnemyDepend(null, invite.type, invite.place, invite.rotation)));
    }

    /// <summary>Publishes the level's starting counter: one per enemy and 20 more per doll.</summary>
    public void GetEnemiesCount()
    {
        var level = _mainDepend.Level;
        int count = level.enemies.Count;
        foreach (var e in level.enemies)
        {
            if (e.type == EnemyType.matreshka) count += HalvesPerDoll;
        }
        _mainDepend.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = count, levelBonus = level._bonusCoins };
    }

    public void FriendsCountCompare()
    {
        friendsFoundNow++;
        if (friendsFoundNow == totalfriendsCount) AllFriendsFound.Notify();
    }

    /// <summary>Drops the killed targets and publishes up to four nearest living ones, nearest first.</summary>
    public void CheckDistance()
    {
        var list = Enemies.Value;
        int keep = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.killed) continue;
            list[keep++] = t;
            alive.Add(t);
        }
        if (keep < list.Count) list.RemoveRange(keep, list.Count - keep);

        int m = Math.Min(alive.Count, MaxTargets);
        if (m > 0)
        {
            float min = 0f;
            for (int i = 0; i < m; i++)
            {
                var t = GetNearest(alive, min, out float d);
                nearEnemie = t;
                min = d;
                if (t != null) _nearest.Add(t);
            }
        }

        _mainDepend.nearest.Notify(_nearest);
        _nearest.Clear();
        alive.Clear();
        nearEnemie = null;
    }

    /// <summary>
    /// The nearest target strictly farther than <paramref name="min"/> and strictly nearer than the search radius.
    /// A barrel met inside the current window wins at once and reports 0, so the next search starts again from the player.
    /// </summary>
    public IShootable? GetNearest(List<IShootable> alive, float min, out float dist)
    {
        single = null;
        float a = SearchRadius;
        var player = _mainDepend.player.Value;
        if (player != null && player.SceneObject.Exists)
        {
            var from = player.Position;
            for (int i = 0; i < alive.Count; i++)
            {
                var t = alive[i];
                var tr = t.GetTransform();
                if (tr == null) continue;
                float d = Vector3.Distance(from, tr.Position);
                if (d > min && d < a)
                {
                    if (t.GetPriority() == 1)
                    {
                        dist = 0f;
                        return t;
                    }
                    single = t;
                    a = d;
                }
            }
        }
        dist = a;
        return single;
    }

    /// <summary>Points the arrow at the nearest place still to visit; a level without friends never sets it.</summary>
    public void GetNearestFriend()
    {
        if (Friends.Count == 0) return;
        Transform? target = null;
        float dist = float.PositiveInfinity;
        var player = _mainDepend.player.Value;
        if (player != null && player.SceneObject.Exists)
        {
            var from = player.Position;
            foreach (var n in FriendsToSearch.Value)
            {
                if (!n.SceneObject.Exists) continue;
                float d = Vector3.Distance(from, n.Position);
                if (d < dist)
                {
                    target = n;
                    dist = d;
                }
            }
        }
        _mainDepend._arrowTarget.SetValueAndForceNotify(new ArrowTarget(target, dist));
    }

    private EnemyEntity.MainDepend EnemyDepend(LevelContainer.Enemy? entry, EnemyType type, Vector3 place, Quaternion rot) =>
        new(_mainDepend.content, entry, _mainDepend.player, _mainDepend.content.GetEnemy(type), Enemies, _mainDepend.hurtPlayer,
            _mainDepend.gameState, singleEnemy, place, rot, _mainDepend.levelDataCounter);
}
