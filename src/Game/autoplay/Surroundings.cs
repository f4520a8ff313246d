using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Enemies;
using Ostrel.Hazards;

namespace Ostrel.Autoplay;

/// <summary>
/// What the built-in player sees of the level: the blades (with the rail a moving one slides along), the
/// bomb marks on the ground, the enemies and how far to keep from each, and the finish once it opens. It
/// reads the scene as a player reads the screen, and decides nothing.
/// </summary>
public sealed class Surroundings
{
    /// <summary>How close the hero's middle may come to the edge of a blade's cutting volume: its own reach and a little to spare.</summary>
    public const float HeroRadius = 0.7f;

    public const float EnemyReach = 3.5f;

    /// <summary>How far the hero keeps from an enemy that takes many hits, while it shoots at it, at most...</summary>
    public const float ToughKeep = 9f;

    /// <summary>...and at most this share of the carried weapon's reach, so the enemy stays in range.</summary>
    public const float ToughKeepOfReach = 0.6f;

    /// <summary>How far the hero keeps from a plain enemy running at it: it backs off (it is the quicker) while it shoots.</summary>
    public const float ChaserKeep = 7f;

    public const float BombReach = EnemyView.BombRadius + 0.8f;

    /// <summary>The landing mark of a thrown bomb, by its template's name.</summary>
    public const string BombMarkName = "Enemy.landingMarker";

    private readonly List<SawView> _saws = new();
    private readonly List<EnemyView> _enemies = new();
    private readonly HashSet<SceneObject> _marksSeen = new();

    /// <summary>Blades, bomb blasts and the enemies near the hero, as last collected.</summary>
    public List<Danger> Dangers { get; } = new();

    /// <summary>Where each living enemy stands, and how far the hero keeps from it (same order).</summary>
    public List<Vector2> EnemyPlaces { get; } = new();

    public List<float> EnemyKeep { get; } = new();

    /// <summary>The bomb marks on the ground, as last scanned.</summary>
    public List<Vector2> Marks { get; } = new();

    /// <summary>Finds the bomb marks on the ground; true when a new one appeared (a bomb was just thrown).</summary>
    public bool ScanMarks(SceneManager scenes)
    {
        Marks.Clear();
        bool fresh = false;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var obj = roots[r];
                if (obj.Name != BombMarkName || !obj.ActiveInHierarchy) continue;
                Marks.Add(Flat(obj.Transform.Position));
                fresh |= _marksSeen.Add(obj);
            }
        }
        if (_marksSeen.Count > 64) _marksSeen.RemoveWhere(o => !o.Exists);
        return fresh;
    }

    /// <summary>
    /// Blades, bomb marks, and enemies near the hero; tough enemies are kept <paramref name="keepScale"/>
    /// times the usual berth, which the carried weapon's reach bounds.
    /// </summary>
    public void Collect(SceneManager scenes, RootEntity root, Vector2 heroAt, float keepScale)
    {
        float toughKeep = Math.Min(ToughKeep, WeaponReach(root) * ToughKeepOfReach) * keepScale;
        Dangers.Clear();
        EnemyPlaces.Clear();
        EnemyKeep.Clear();
        foreach (var mark in Marks) Dangers.Add(Danger.At(mark, BombReach, hard: true));
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                var obj = roots[r];
                if (!obj.ActiveInHierarchy) continue;
                _saws.Clear();
                _enemies.Clear();
                Gather(obj);
                foreach (var saw in _saws) Dangers.Add(Footprint(saw));
                foreach (var enemy in _enemies)
                {
                    if (!enemy.Alive || enemy.killed) continue;
                    var at = Flat(enemy.Transform.Position);
                    EnemyPlaces.Add(at);
                    EnemyKeep.Add(enemy.type is EnemyType.big or EnemyType.matreshka ? toughKeep : enemy.Following ? ChaserKeep : 4f);
                    if (Vector2.Distance(at, heroAt) < 15f) Dangers.Add(Danger.At(at, EnemyReach, hard: false));
                }
            }
        }
    }

    /// <summary>
    /// The blades and the enemies of an active object and its active descendants, each in the order a search
    /// of the object's children for that kind would give (the object first, then its children in turn), in
    /// one walk over the tree rather than one for each kind.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Exists) continue;
            if (c is SawView saw) _saws.Add(saw);
            else if (c is EnemyView enemy) _enemies.Add(enemy);
        }
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++) Gather(t.GetChild(i).SceneObject);
    }

    /// <summary>
    /// The ground a blade cuts: its cutting box laid on the ground along its own X axis, stretched over the
    /// whole rail a moving blade slides along and widened by the hero's reach.
    /// </summary>
    public static Danger Footprint(SawView saw)
    {
        var (_, size) = HazardShapes.Cut(saw.type);
        var at = Flat(saw.Transform.Position);
        var axis = Flat(saw.Transform.TransformDirection(Vector3.UnitX));
        axis = axis.LengthSquared() > 1e-6f ? Vector2.Normalize(axis) : Vector2.UnitX;
        return new Danger(at, axis, size.X / 2 + HazardShapes.Travel(saw.type), size.Z / 2, HeroRadius, Hard: true);
    }

    /// <summary>
    /// The finish zone once it is open, as a player sees it light up; null while closed or where there is none.
    /// The zone is an object of the scene's own (it is placed by itself, never under another), so only the
    /// scene's top objects are looked at: this is asked every frame of a level whose arrow points nowhere.
    /// </summary>
    public static Transform? OpenFinish(SceneManager scenes)
    {
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            var roots = scenes.GetSceneAt(s).RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                if (roots[r].ActiveInHierarchy && roots[r].GetComponent<Ostrel.Player.FinishView>() is { Ready: true } finish) return finish.Transform;
            }
        }
        return null;
    }

    /// <summary>How far the carried weapon shoots (the player's chosen weapon in the catalogue).</summary>
    private static float WeaponReach(RootEntity root)
    {
        var weapon = root.playerData.Value?.weapon ?? global::Weapon.gun;
        foreach (var w in root.Content.GetWeapon().weapomConfig ?? [])
        {
            if (w.weapon == weapon) return w.distance;
        }
        return 16f;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
