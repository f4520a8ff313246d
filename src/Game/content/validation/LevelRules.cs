using System.Numerics;
using System.Text.Json;

namespace Ostrel.Content.Validation;

/// <summary>What a level's data must hold to be played through: its places, its fights, and a way to every friend and the finish.</summary>
internal static class LevelRules
{
    /// <summary>The largest coin bonus a level may pay (tripled by a video, it must stay far from the balance's limit).</summary>
    public const int MaxBonusCoins = 1_000_000;

    public static void Written(JsonElement root, Checker c)
    {
        c.Require(root, "", "Friends", "enemies", "finish", "playerPlace", "boatPlace");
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

    /// <summary>The player stands on open ground, and every friend and the finish can be walked to from there.</summary>
    public static void Reach(LevelContainer level, LevelLayout layout, Checker c)
    {
        var map = new WalkMap(layout);
        if (!map.IsOpen(level.playerPlace))
        {
            c.Add("playerPlace", $"{Checker.Show(level.playerPlace)} is not on open ground (over the water, or inside a wall or a prop)");
            return;
        }
        var reach = map.ReachFrom(level.playerPlace);
        for (int i = 0; i < level.Friends.Length; i++)
        {
            var p = level.Friends[i].position;
            if (!reach.Reaches(p)) c.Add($"Friends[{i}].position", $"{Checker.Show(p)} cannot be walked to from playerPlace");
        }
        if (!reach.Reaches(level.finish)) c.Add("finish", $"{Checker.Show(level.finish)} cannot be walked to from playerPlace");
    }
}
