using System.Numerics;
using Engine.Navigation;
using Engine.Scene;

namespace Ostrel.Autoplay;

/// <summary>
/// How the built-in player means to walk: a route to the target planned round blades and blasts (again
/// every little while, and at once when a bomb is thrown), then bent away from enemies close by, leaned
/// off blades passed close, turned out of a blast it stands in, and shaken loose when it makes no way.
/// It reads what <see cref="Surroundings"/> saw and hands back a heading; it touches nothing.
/// </summary>
public sealed class Walk
{
    /// <summary>Seconds between route plans, on average (each wait is drawn from three quarters to five quarters of it).</summary>
    public const float ReplanSeconds = 0.2f;

    /// <summary>How far ahead a heading bent away from enemies must be clear of blades and blasts to be taken.</summary>
    public const float BackOffLook = 1.5f;

    /// <summary>Within this much of a blade's reach the hero leans away from it.</summary>
    public const float BladeLean = 0.5f;

    /// <summary>A hero steering for this long without moving at all is stuck...</summary>
    public const float StillSeconds = 0.4f;

    /// <summary>...and so is one steering for this long without getting farther than <see cref="StuckReach"/> from where it was.</summary>
    public const float StuckSeconds = 1.5f;

    public const float StuckReach = 0.6f;

    private readonly Surroundings _seen;
    private readonly Random _random;
    private readonly Random _style;
    private readonly List<Vector2> _path = new();
    private RoutePlanner? _planner;
    private NavigationMap? _plannedOn;
    private float _replanIn;
    private Vector3 _lastPlace;
    private Vector3 _anchor;
    private float _anchoredFor;
    private float _stillFor;
    private float _wanderFor;
    private Vector2 _wander;

    /// <param name="seen">What the player sees of the level.</param>
    /// <param name="random">The draws of the ways tried when stuck.</param>
    /// <param name="style">The draws of how often it looks again.</param>
    public Walk(Surroundings seen, Random random, Random style)
    {
        _seen = seen;
        _random = random;
        _style = style;
    }

    /// <summary>
    /// The heading to steer along this frame, from the hero at <paramref name="heroPos"/> towards
    /// <paramref name="target"/> (none: only away from what threatens), over <paramref name="navigation"/>'s map.
    /// </summary>
    public Vector2 Next(RootEntity root, Vector3 heroPos, Transform? target, SceneManager scenes, NavigationSystem navigation, float dt, float keepScale)
    {
        var heroAt = Surroundings.Flat(heroPos);
        if (_seen.ScanMarks(scenes)) _replanIn = 0f;
        _replanIn -= dt;
        if (_replanIn <= 0f)
        {
            _replanIn = ReplanSeconds * (0.75f + 0.5f * (float)_style.NextDouble());
            _seen.Collect(scenes, root, heroAt, keepScale);
            if (target != null && target.SceneObject.Exists) Plan(navigation, heroAt, Surroundings.Flat(target.Position));
            else _path.Clear();
        }

        var heading = Vector2.Zero;
        if (target != null && target.SceneObject.Exists)
        {
            var goal = Surroundings.Flat(target.Position);
            heading = _planner != null && _path.Count > 0 ? _planner.Heading(heroAt, _path, _seen.Dangers) : Direction(heroAt, goal);
            // At the walk's end (the goal itself may be no walkable ground: the finish, a friend on its spot) go straight in.
            if (_path.Count > 0 && Vector2.Distance(heroAt, _path[^1]) < 1.5f && Vector2.Distance(heroAt, goal) < 8f)
                heading = Direction(heroAt, goal);
        }
        // Backing off from enemies never leads into a blade or a bomb's blast: then the planned way holds.
        var planned = heading;
        heading = AwayFromEnemies(heroAt, heading);
        if (heading != planned && _planner != null && !_planner.Clear(heroAt, heroAt + heading * BackOffLook, _seen.Dangers, 0f, onGround: false)) heading = planned;
        heading = OffBlades(heroAt, heading);
        heading = Dodge(heroAt, heading);
        return Unstick(heroPos, heading, dt);
    }

    private void Plan(NavigationSystem navigation, Vector2 from, Vector2 to)
    {
        var map = navigation.Map;
        if (map == null || map.IsEmpty)
        {
            _planner = null;
            _path.Clear();
            return;
        }
        if (_planner == null || _plannedOn != map)
        {
            _planner = new RoutePlanner(new NavigationWalkGrid(map));
            _plannedOn = map;
        }
        _planner.Plan(from, to, _seen.Dangers, _path);
    }

    /// <summary>Standing in a bomb's blast: run the clear way that leaves it fastest, keeping to the heading where that is as good.</summary>
    private Vector2 Dodge(Vector2 heroAt, Vector2 heading)
    {
        foreach (var m in _seen.Marks)
        {
            if (Vector2.Distance(m, heroAt) < Surroundings.BombReach) return OutOfBlast(heroAt, heading, m);
        }
        return heading;
    }

    /// <summary>The way out of the blast at <paramref name="blast"/> (a method of its own: its closure is made only in a blast, not every frame).</summary>
    private Vector2 OutOfBlast(Vector2 heroAt, Vector2 heading, Vector2 blast)
    {
        var planner = _planner;
        var dangers = _seen.Dangers;
        return Escape(heroAt, heading, blast, to => planner == null || planner.Clear(heroAt, to, dangers, 0f));
    }

    /// <summary>
    /// The way out of a blast centred on <paramref name="blast"/>: of the current heading and sixteen
    /// directions round, the one whose next two units are <paramref name="clear"/> and end farthest from
    /// the blast, leaning a little to the current heading (turning costs nothing, but a steady course reads
    /// better). The heading itself when no way is clear.
    /// </summary>
    public static Vector2 Escape(Vector2 heroAt, Vector2 heading, Vector2 blast, Func<Vector2, bool> clear)
    {
        var best = heading;
        float bestScore = float.MinValue;
        for (int k = -1; k < 16; k++)
        {
            var dir = k < 0 ? heading : new Vector2(MathF.Cos(k * MathF.PI / 8), MathF.Sin(k * MathF.PI / 8));
            if (dir == Vector2.Zero || !clear(heroAt + dir * 2f)) continue;
            float score = Vector2.Distance(heroAt + dir * 2f, blast) + 0.1f * Vector2.Dot(dir, heading);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        return best;
    }

    /// <summary>
    /// Leans away from a blade passed close by, so that a squeeze past it (or a friend bumping from
    /// behind) does not end on it: the nearer the hero's middle to the edge of its reach, the harder.
    /// </summary>
    private Vector2 OffBlades(Vector2 heroAt, Vector2 heading)
    {
        if (heading == Vector2.Zero) return heading;
        var push = Vector2.Zero;
        foreach (var danger in _seen.Dangers)
        {
            if (!danger.Hard || danger.Radius >= Surroundings.BombReach) continue;
            var away = heroAt - danger.Closest(heroAt);
            float d = away.Length();
            float room = d - danger.Radius;
            if (d < 1e-4f || room > BladeLean) continue;
            // Only sideways to the way ahead: leaning never turns the hero back.
            var side = away / d - Vector2.Dot(away / d, heading) * heading;
            push += side * (1f - MathF.Max(0f, room) / BladeLean) * 1.5f;
        }
        var h = heading + push;
        return h.LengthSquared() < 1e-6f ? heading : Vector2.Normalize(h);
    }

    /// <summary>Bends the heading away from enemies close by (they chase; the hero shoots them on its own).</summary>
    private Vector2 AwayFromEnemies(Vector2 heroAt, Vector2 heading)
    {
        var push = Vector2.Zero;
        var places = _seen.EnemyPlaces;
        for (int i = 0; i < places.Count; i++)
        {
            // Tough ones (many hits to kill) are kept at a longer distance: the hero backs off while it shoots.
            float keep = _seen.EnemyKeep[i];
            var away = heroAt - places[i];
            float d = away.Length();
            if (d < 1e-3f || d > keep) continue;
            push += away / d * (keep - d) / keep * (keep > 4f ? 2.5f : 1f);
        }
        var h = heading + push * 1.2f;
        return h.LengthSquared() < 1e-6f ? heading : Vector2.Normalize(h);
    }

    /// <summary>
    /// A hero that makes no way for a while tries a random heading for a moment, and plans its walk again
    /// after it: one held still (against a wall), and one that moves every frame and gets nowhere (sliding
    /// to and fro along a rock round a point it cannot reach).
    /// </summary>
    private Vector2 Unstick(Vector3 heroPos, Vector2 heading, float dt)
    {
        if (_wanderFor > 0f)
        {
            _wanderFor -= dt;
            if (_wanderFor <= 0f) _replanIn = 0f;
            _anchor = heroPos;
            _anchoredFor = 0f;
            return _wander;
        }
        if (heading != Vector2.Zero && Vector3.Distance(heroPos, _lastPlace) < 0.04f) _stillFor += dt;
        else _stillFor = 0f;
        _lastPlace = heroPos;
        // The way made since the hero stood at the anchor, not frame to frame.
        if (heading == Vector2.Zero || Vector3.Distance(heroPos, _anchor) > StuckReach)
        {
            _anchor = heroPos;
            _anchoredFor = 0f;
        }
        else _anchoredFor += dt;
        if (_stillFor < StillSeconds && _anchoredFor < StuckSeconds) return heading;
        _stillFor = 0f;
        _anchoredFor = 0f;
        // A random way that does not lead into a blade within a couple of steps.
        var here = Surroundings.Flat(heroPos);
        for (int tries = 0; tries < 12; tries++)
        {
            float a = (float)(_random.NextDouble() * Math.Tau);
            _wander = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (_planner == null || _planner.Clear(here, here + _wander * 2f, _seen.Dangers, 0f)) break;
        }
        _wanderFor = 0.35f;
        return _wander;
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var v = to - from;
        return v.LengthSquared() < 1e-8f ? Vector2.Zero : Vector2.Normalize(v);
    }
}
