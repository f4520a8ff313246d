using System.Numerics;
using System.Text.Json;
using Ostrel.Player;

namespace Ostrel.Content.Validation;

/// <summary>What a level's data must hold to be played through: its places, its fights, and a way to every friend and the finish.</summary>
internal static class LevelRules
{
    /// <summary>The largest coin bonus a level may pay (tripled by a video, it must stay far from the balance's limit).</summary>
    public const int MaxBonusCoins = 1_000_000;

    /// <summary>Most enemies a level may place: the largest authored level has 32; a level of this many still starts in well under a second.</summary>
    public const int MaxEnemies = 400;

    /// <summary>Most friends a level may strand (the boat's seats bound them further).</summary>
    public const int MaxFriends = 40;

    /// <summary>Most blades, spikes and barrels a level may hold together: the largest authored level has 14.</summary>
    public const int MaxHazards = 200;

    public static void Written(JsonElement root, Checker c)
    {
        c.Require(root, "", "Friends", "enemies", "finish", "playerPlace", "boatPlace");
        c.AtMost(root, MaxEnemies, "enemies", "enemies");
        c.AtMost(root, MaxFriends, "friends", "Friends");
        c.AtMost(root, MaxHazards, "hazards", "saws", "barrels");
        c.EachObject(root, "Friends", true, (f, place) => c.Require(f, place, "type", "position"));
        c.EachObject(root, "enemies", true, (e, place) => c.Require(e, place, "type", "position"));
        c.EachObject(root, "saws", false, (s, place) => c.Require(s, place, "type", "position"));
        c.EachObject(root, "barrels", false, (b, place) => c.Require(b, place, "position"));
    }

    /// <summary>The values alone; true when every place is sound enough to walk the level's ground with.</summary>
    public static bool Values(LevelContainer level, BoatData? boat, Checker c)
    {
        int before = c.Count;
        c.NotEmpty("enemies", level.enemies, "the level is won by its fights as well as its rescues");
        c.Position("finish", level.finish);
        c.Position("playerPlace", level.playerPlace);
        c.Position("boatPlace", level.boatPlace);
        for (int i = 0; i < level.Friends.Length; i++) c.Position($"Friends[{i}].position", level.Friends[i].position);
        for (int i = 0; i < level.enemies.Length; i++)
        {
            var e = level.enemies[i];
            c.Position($"enemies[{i}].position", e.position);
            c.Number($"enemies[{i}].speed", e.speed, 0, 1_000f);
            c.Number($"enemies[{i}].hp", e.hp, 0, 1_000_000f);
        }
        var saws = level.saws ?? [];
        for (int i = 0; i < saws.Length; i++)
        {
            c.Position($"saws[{i}].position", saws[i].position);
            var q = saws[i].rotation;
            if (!(float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W))) c.Add($"saws[{i}].rotation", "is not made of finite numbers");
        }
        var barrels = level.barrels ?? [];
        for (int i = 0; i < barrels.Length; i++) c.Position($"barrels[{i}].position", barrels[i].position);
        c.Number("enemySpeed", level.enemySpeed, 0, 1_000f);
        c.Number("hp", level.hp, 0, 1_000_000f);
        c.Number("bonusCoins", level.bonusCoins, 0, MaxBonusCoins);
        if (boat is { seats.Length: > 0 } && level.Friends.Length > boat.seats.Length - 1)
            c.Add("Friends", $"{level.Friends.Length} friends do not fit the boat's {boat.seats.Length - 1} friend seats (Catalogues/boat.json)");
        return c.Count == before;
    }

    /// <summary>
    /// The player stands on open ground, and every friend and the finish can be walked to from there by the hero, its
    /// body kept off walls, props and the shore, and its trigger volume off every standing blade's cut. A moving saw
    /// slides further than its own half length, so every point of its rail is clear for part of each swing and a hero
    /// crosses the rail in a fraction of a second: it closes the way only where it leaves no lane at any place of its
    /// swing (its two ends and its middle), as a saw sliding along a narrow bridge does. Lanes are seen on the walk
    /// map's cells: one with less than a cell to spare may be reported, but no closed way passes.
    /// </summary>
    public static void Reach(LevelContainer level, LevelLayout layout, Checker c)
    {
        var map = new WalkMap(layout, radius: PlayerTemplates.BodyRadius);
        if (!map.IsOpen(level.playerPlace))
        {
            c.Add("playerPlace", $"{Checker.Show(level.playerPlace)} is not on open ground (over the water, or inside a wall or a prop)");
            return;
        }
        var saws = level.saws ?? [];
        var moving = new List<int>();
        for (int i = 0; i < saws.Length; i++)
        {
            var s = saws[i];
            if (HazardShapes.Travel(s.type) > 0)
            {
                moving.Add(i);
                continue;
            }
            var (center, size) = HazardShapes.Cut(s.type);
            map.Cut(i, s.position, s.rotation, center, size, PlayerTemplates.TouchRadius);
        }
        var reach = map.ReachFrom(level.playerPlace);
        var lane = map.ReachFrom(level.playerPlace, avoidCuts: true);
        if (lane.Count == 0)
        {
            int blade = map.CutAt(level.playerPlace);
            c.Add("playerPlace", $"{Checker.Show(level.playerPlace)} lies in the cut of {Blade(saws, blade)}");
            return;
        }
        var targets = level.Friends.Select((f, i) => ($"Friends[{i}].position", f.position)).Append(("finish", level.finish)).ToArray();
        var stuck = moving.Select(i => Stuck(map, saws[i], i, level.playerPlace, targets, lane)).ToArray();
        string noLane = $"no lane {Checker.Show(2 * PlayerTemplates.TouchRadius)} wide for the hero";
        for (int t = 0; t < targets.Length; t++)
        {
            var (place, p) = targets[t];
            if (!reach.Reaches(p))
            {
                c.Add(place, $"{Checker.Show(p)} cannot be walked to from playerPlace");
                continue;
            }
            if (!lane.Reaches(p))
            {
                var blades = map.CutsBetween(lane, map.ReachFrom(p, avoidCuts: true), p);
                var by = blades.Count > 0 ? string.Join(" and ", blades.Select(b => Blade(saws, b))) : "the blades";
                c.Add(place, $"{Checker.Show(p)} cannot be walked to from playerPlace past the blades: {by} {(blades.Count == 1 ? "leaves" : "leave")} {noLane}");
                continue;
            }
            for (int k = 0; k < moving.Count; k++)
            {
                if (stuck[k][t]) c.Add(place, $"{Checker.Show(p)} cannot be walked to from playerPlace past the blades: {Blade(saws, moving[k])} leaves {noLane} anywhere on its slide");
            }
        }
    }

    /// <summary>
    /// Which of the targets that <paramref name="lane"/> reaches a moving saw cuts off wherever it is caught on its slide:
    /// at either end and at its middle (the ends first, where a saw crossing the way leaves it open).
    /// </summary>
    private static bool[] Stuck(WalkMap map, LevelContainer.Saw saw, int index, Vector3 start, (string Place, Vector3 At)[] targets, WalkMap.Reach lane)
    {
        float travel = HazardShapes.Travel(saw.type);
        var (center, size) = HazardShapes.Cut(saw.type);
        var stuck = new bool[targets.Length];
        int left = -1;
        foreach (float at in (ReadOnlySpan<float>)[-travel, travel, 0f])
        {
            map.Hold(index, saw.position, saw.rotation, center + new Vector3(at, 0, 0), size, PlayerTemplates.TouchRadius);
            var walk = map.ReachFrom(start, avoidCuts: true);
            map.Release();
            bool first = left < 0;
            if (first) left = 0;
            for (int t = 0; t < targets.Length; t++)
            {
                var p = targets[t].At;
                if (first && lane.Reaches(p) && !walk.Reaches(p))
                {
                    stuck[t] = true;
                    left++;
                }
                else if (!first && stuck[t] && walk.Reaches(p))
                {
                    stuck[t] = false;
                    left--;
                }
            }
            if (left == 0) break;
        }
        return stuck;
    }

    private static string Blade(LevelContainer.Saw[] saws, int i) => $"saws[{i}] ({saws[i].type}) at {Checker.Show(saws[i].position)}";
}
