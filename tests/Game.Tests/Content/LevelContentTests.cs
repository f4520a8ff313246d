/*
 * Loads the authored levels and checks each alone and all of them as a series. For a single level,
 * LevelCheck.Problems builds a LevelLayout from the scene data and two walk maps, one with the
 * blades as obstacles and one without, then tests every placed thing against them. It gathers its
 * findings as text instead of stopping at the first, so one run lists everything wrong with a
 * level. The remaining tests compare the asset folders with the build list and check how the
 * difficulty rises.
 */
using System.Numerics;
using Engine.Resources;
using Ostrel.Content;

namespace Game.Tests.Content;

/// <summary>Checks of the authored levels: each one can be loaded, stood on, walked through and finished.</summary>
public class LevelContentTests
{
    private static readonly ResourceStore Assets = new(ContentHost.GameAssets);

    /// <summary>
    /// Gives one case per level, numbered from 1, so a failing level is reported by its own number.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelScenes.Count; n++) data.Add(n);
        return data;
    }

    [Fact]
    public void Every_level_asset_has_its_scene_and_the_build_list_names_them_in_the_same_order()
    {
        // GetFiles promises no order, so the names are sorted here. The build list is not sorted,
        // which means it must itself be in ordinal name order to match.
        var dataFiles = Directory.GetFiles(Path.Combine(ContentHost.GameAssets, "Levels"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        var sceneFiles = Directory.GetFiles(Path.Combine(ContentHost.GameAssets, "LevelScenes"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        var buildList = LevelScenes.BuildList().Select(s => s.Name);
        Assert.Equal(buildList, dataFiles);
        Assert.Equal(buildList, sceneFiles);
        // LoadAll also has to read every file, so a level that exists but cannot be loaded is
        // noticed here too.
        Assert.Equal(LevelScenes.Count, Assets.LoadAll<LevelContainer>("Levels").Count);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_can_be_played_through(int number)
    {
        var level = Assets.Load<LevelContainer>(LevelScenes.DataPath(number));
        var scene = Assets.Load<LevelSceneData>(LevelScenes.ScenePath(number));
        var boat = Assets.Load<BoatData>(TemplateCatalogue.BoatPath);

        var problems = LevelCheck.Problems(level, scene, boat);

        Assert.True(problems.Count == 0, $"{LevelScenes.Name(number)}:\n  " + string.Join("\n  ", problems));
    }

    [Fact]
    public void The_first_level_is_a_gentle_start()
    {
        var first = Assets.Load<LevelContainer>(LevelScenes.DataPath(1));
        Assert.Single(first.Friends);
        Assert.InRange(first.enemies.Length, 1, 4);
        Assert.All(first.enemies, e => Assert.Equal(EnemyType.simple, e.type));
        Assert.Null(first.saws);
        Assert.Null(first.barrels);
    }

    [Fact]
    public void Across_the_levels_every_placed_enemy_and_every_blade_appears_and_the_fights_grow()
    {
        // Made into an array because the levels are walked many times below, and a lazy query
        // would load them again each time.
        var levels = Enumerable.Range(1, LevelScenes.Count).Select(n => Assets.Load<LevelContainer>(LevelScenes.DataPath(n))).ToArray();
        var placedTypes = levels.SelectMany(l => l.enemies).Select(e => e.type).ToHashSet();
        // The sets must be equal, so this fails both when a kind is missing and when one that only
        // appears during play has been placed.
        Assert.Equal(new[] { EnemyType.simple, EnemyType.big, EnemyType.thrower, EnemyType.matreshka }.ToHashSet(), placedTypes);
        Assert.Equal(Enum.GetValues<LandObstacleType>().ToHashSet(), levels.SelectMany(l => l.saws ?? []).Select(s => s.type).ToHashSet());
        Assert.Contains(levels, l => l.Friends.Length == 0);
        Assert.Contains(levels, l => l.Friends.Length == 5);
        Assert.Contains(levels, l => l.bonusCoins != 300);

        // How many enemies a level brings, a doll counting with its twenty halves.
        static int Weight(LevelContainer l) => l.enemies.Sum(e => e.type == EnemyType.matreshka ? 21 : e.type == EnemyType.simple ? 1 : 3);
        // Weight counts 1 for a simple enemy, 21 for a matreshka and 3 for any other, so two
        // simple enemies and a thrower weigh 5.
        var firstFive = levels.Take(5).Average(Weight);
        var lastFive = levels.TakeLast(5).Average(Weight);
        Assert.True(lastFive > 3 * firstFive, $"the last levels ({lastFive}) should ask for much more than the first ({firstFive})");
        // Compares neighbouring blocks of five: i = 5 sets levels 6-10 against 1-5. If the count
        // is not a multiple of five, the last block is averaged over the levels it has.
        for (int i = 5; i < levels.Length; i += 5)
        {
            Assert.True(levels.Skip(i).Take(5).Average(Weight) > levels.Skip(i - 5).Take(5).Average(Weight), $"levels {i + 1}-{i + 5} should be harder than the five before");
        }
    }
}

/// <summary>What an authored level must satisfy to be playable.</summary>
internal static class LevelCheck
{
    /// <summary>Nothing hostile this close to where the player starts.</summary>
    public const float SafeStart = 15f;

    /// <summary>The farthest the boat may lie from the finish.</summary>
    public const float BoatReach = 10f;

    /// <summary>How far ahead of the boat the sea must be open for it to sail off.</summary>
    public const float SailingLane = 25f;

    /// <summary>
    /// Returns an empty list for a playable level. All checks run regardless of earlier findings,
    /// so one misplaced thing can be reported for several reasons.
    /// </summary>
    public static List<string> Problems(LevelContainer level, LevelSceneData scene, BoatData boat)
    {
        var problems = new List<string>();
        void Check(bool ok, string problem)
        {
            if (!ok) problems.Add(problem);
        }

        var layout = new LevelLayout(scene);
        var blades = (level.saws ?? []).Select(s => (s.position, HazardShapes.Radius(s.type))).ToArray();
        // Leaves the blades out, because a blade tested on the map that contains it would be
        // blocked by itself.
        var ground = new WalkMap(layout);
        var walk = new WalkMap(layout, blades);

        void OnGround(string what, Vector3 p)
        {
            // Null means there is no ground under the point; the height check is then skipped.
            // Otherwise Y must lie within 0.01 of the ground top, so with ground at 0 a Y of 0.005
            // passes and 0.02 does not.
            var top = layout.GroundHeight(p.X, p.Z);
            Check(top != null, $"{what} at {p} is over water");
            if (top is float h) Check(MathF.Abs(p.Y - h) < 0.01f, $"{what} at {p} floats or sinks (ground top is {h})");
        }

        void Standing(string what, Vector3 p)
        {
            OnGround(what, p);
            Check(walk.IsOpen(p), $"{what} at {p} stands inside a wall, a prop, a blade or on the shore");
        }

        Standing("the player", level.playerPlace);
        // Worked out once from the player's start and reused for friends, enemies and the finish.
        // It uses the map with blades, so a place that can only be reached through a blade counts
        // as cut off.
        var reach = walk.ReachFrom(level.playerPlace);
        for (int i = 0; i < level.Friends.Length; i++)
        {
            var f = level.Friends[i];
            Standing($"friend {i}", f.position);
            Check(reach.Reaches(f.position), $"friend {i} at {f.position} cannot be walked to");
        }
        for (int i = 0; i < level.enemies.Length; i++)
        {
            var e = level.enemies[i];
            Standing($"enemy {i} ({e.type})", e.position);
            Check(e.type is not (EnemyType.smallThrowable or EnemyType.matreshkaHalf), $"enemy {i} is a {e.type}, which only appears in play");
            Check(reach.Reaches(e.position), $"enemy {i} at {e.position} is cut off from the player");
            // Exactly 15 units away is allowed. The distance is a straight line, so a wall in
            // between does not excuse a closer enemy.
            Check(Vector3.Distance(e.position, level.playerPlace) >= SafeStart, $"enemy {i} at {e.position} is too close to the start");
        }
        foreach (var (b, i) in (level.barrels ?? []).Select((b, i) => (b, i)))
        {
            // A barrel only has to stand on open ground; it need not be reachable or far from the
            // start.
            Standing($"barrel {i}", b.position);
        }
        foreach (var (s, i) in (level.saws ?? []).Select((s, i) => (s, i)))
        {
            string what = $"blade {i} ({s.type})";
            OnGround(what, s.position);
            Check(ground.IsOpen(s.position), $"{what} at {s.position} sits in a wall, a prop or on the shore");
            float travel = HazardShapes.Travel(s.type);
            if (travel > 0)
            {
                // The blade slides along its own X axis, turned by its rotation, by travel to
                // either side. Unrotated at (0, 0, 2) with a travel of 3, it is tested at (3, 0,
                // 2) and (-3, 0, 2).
                var along = Vector3.Transform(Vector3.UnitX, s.rotation) * travel;
                Check(ground.IsOpen(s.position + along) && ground.IsOpen(s.position - along), $"{what} at {s.position} slides off the ground or into a wall");
            }
            Check(Vector3.Distance(s.position, level.playerPlace) >= 5f, $"{what} is too close to the start");
        }

        // The finish pad lies on ground and can be reached.
        Standing("the finish", level.finish);
        // The pad is tested as a 4 by 4 square around the finish. For a finish at (0, 0, 7) the
        // corners lie at X -2 and 2 and Z 5 and 9, and each needs ground below it.
        foreach (var corner in new[] { new Vector3(-2, 0, -2), new Vector3(2, 0, -2), new Vector3(-2, 0, 2), new Vector3(2, 0, 2) })
        {
            Check(layout.GroundHeight(level.finish.X + corner.X, level.finish.Z + corner.Z) != null, $"the finish pad at {level.finish} hangs over the water");
        }
        Check(reach.Reaches(level.finish), $"the finish at {level.finish} cannot be walked to");

        // The boat waits in the water by the shore, next to the finish, with open sea ahead (it sails along +Z).
        var hull = GroundRect.Around(level.boatPlace.X, level.boatPlace.Z, boat.hull.X / 2, boat.hull.Z / 2);
        Check(!layout.Ground.Any(g => g.Overlaps(hull)), $"the boat at {level.boatPlace} sits on the ground");
        Check(!layout.Blockers.Any(b => b.Overlaps(hull)), $"the boat at {level.boatPlace} sits in a wall or the shore barrier");
        // Measured from the boat's centre to the nearest piece of ground, not from the edge of its
        // hull. Min throws if the scene has no ground at all.
        Check(layout.Ground.Min(g => g.Distance(level.boatPlace.X, level.boatPlace.Z)) <= 6f, $"the boat at {level.boatPlace} is not by the shore");
        Check(Vector3.Distance(level.boatPlace, level.finish) <= BoatReach, $"the boat at {level.boatPlace} is far from the finish at {level.finish}");
        // Stretches the hull's rectangle forward only, keeping its width: a hull whose MaxZ is 17
        // needs open sea up to Z 42.
        var lane = new GroundRect(hull.MinX, hull.MinZ, hull.MaxX, hull.MaxZ + SailingLane);
        Check(!layout.Ground.Concat(layout.Blockers).Any(g => g.Overlaps(lane)), $"land lies in the boat's way from {level.boatPlace}");
        // Strictly more seats than friends, because the player takes one: five friends need at
        // least six seats.
        Check(boat.seats.Length > level.Friends.Length, $"the boat has {boat.seats.Length} seats for the player and {level.Friends.Length} friends");
        return problems;
    }
}
