/*
 * Checks how barrels and blades hurt enemies and the player, how a revive clears the ground, and
 * how a level removes what it spawned. Most tests write a small LevelContainer in code, build it
 * on a LevelRig, step time and read hit points, kill flags and object counts, so each distance is
 * known. Two others start the whole game from a saved level, because walkability and the real
 * revive signal matter there. Find gathers the live components of a type from the loaded scenes
 * for tests that have no list to ask.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Enemies;
using Ostrel.Hazards;
using Ostrel.Platform;

namespace Game.Tests.Gameplay;

public class HazardTests
{
    private static LevelContainer.Barrel Barrel(float x, float z) => new() { position = new Vector3(x, 0, z) };

    private static LevelContainer.Saw Saw(LandObstacleType type, float x, float z) => new() { type = type, position = new Vector3(x, 0, z) };

    /// <summary>
    /// The outcome is read straight after one GetDamage call, before any step, so the whole chain
    /// has to resolve inside that call. Barrels at x = 0, 12 and 24 pass it on, while the one at 45
    /// is 21 from its neighbour and stays. The simple enemy at 34 is 10 from the third barrel and
    /// dies; the one at 60 is 15 from the fourth, which never blows.
    /// </summary>
    [Fact]
    public void Barrels_go_off_in_a_chain_within_the_first_hit_and_blast_what_stands_near_each()
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data((EnemyType.big, -5, 40), (EnemyType.simple, 34, 40), (EnemyType.simple, 60, 40));
        // Each barrel within 15 of the one before; the last is 21 from the third.
        data.barrels = [Barrel(0, 40), Barrel(12, 40), Barrel(24, 40), Barrel(45, 40)];
        var pm = rig.Build(data);
        var (big, reached, far) = (rig.Enemies()[0], rig.Enemies()[1], rig.Enemies()[2]);
        var barrels = pm.Enemies.Value.OfType<BarrelView>().ToArray();
        // The haptics counter is static and may already hold impacts from earlier tests, so only
        // the difference from this reading counts.
        long felt = Haptics.LightImpacts;

        barrels[0].GetDamage(false, Weapon.gun);

        Assert.Equal(new[] { true, true, true, false }, barrels.Select(b => b.killed));
        Assert.Equal((true, false), (reached.killed, far.killed));
        // Only the first barrel, 5 units away, reaches the big enemy. The second is 17 away, so 45
        // drops by a single blast of 20 to 25.
        Assert.Equal(45 - 20, big.Hp);
        Assert.Equal(3 + 1, Haptics.LightImpacts - felt); // three explosions and the big one's hit
        // Order is compared too: the killed enemy and the spent barrels must leave the list
        // without reshuffling those that remain.
        Assert.Equal(new IShootable[] { big, far, barrels[3] }, pm.Enemies.Value);
        Assert.False(reached.blood!.IsPlaying, "a blast leaves no blood");

        rig.Step();
        Assert.True(barrels[0].fx!.ActiveSelf);
        // After about two seconds the three spent barrels must be gone from the scene, leaving the
        // unexploded fourth as the one root counted.
        rig.StepSeconds(2.1);
        Assert.Equal(1, rig.RootCount("Barrel"));
    }

    [Fact]
    public void In_a_real_level_a_barrel_blocks_the_chasers_way_until_it_has_blown_up()
    {
        using var run = new Game.Tests.App.GameRun(seed: s => s.SetString("saved", "{\"level\":4}")).Start();
        var pm = run.Root.Game!.Fight!.LevelEntity!.Pm;
        var barrel = pm.Enemies.Value.OfType<BarrelView>().First();
        // The position is kept as a value, since the barrel no longer exists when the same spot is
        // tested again after the blast.
        var at = barrel.Transform.Position;
        Assert.False(run.Runtime.Navigation.IsWalkable(at));

        barrel.GetDamage(false, Weapon.gun);
        run.Host.StepSeconds(2.2);

        Assert.False(barrel.SceneObject.Exists);
        Assert.True(run.Runtime.Navigation.IsWalkable(at));
    }

    /// <summary>
    /// The components are collected before the signal, so that the removed saws can still be asked
    /// whether they exist. Near is evaluated again afterwards, which needs the position of a
    /// removed saw to stay readable.
    /// </summary>
    [Fact]
    public void In_a_real_level_a_revive_takes_the_blades_near_the_player_and_leaves_the_far_ones_and_the_barrels()
    {
        using var run = new Game.Tests.App.GameRun(seed: s => s.SetString("saved", "{\"level\":10}")).Start();
        var player = run.Root.player.Value!;
        var saws = Find<SawView>(run.Runtime);
        var barrels = Find<BarrelView>(run.Runtime);
        // Every saw of this level must fall on the same side of 45 units as it does of the
        // revive's real reach. A saw placed between the two distances would fail the test.
        bool Near(SceneComponent c) => Vector3.Distance(c.Transform.Position, player.Position) < 45f;
        // Both kinds of saw have to be present, otherwise the check over all saws would pass
        // without having tested one of the two outcomes.
        Assert.Contains(saws, s => Near(s));
        Assert.Contains(saws, s => !Near(s));
        Assert.NotEmpty(barrels);

        run.Root.revive.Notify();
        run.Host.Step();

        Assert.All(saws, s => Assert.Equal(!Near(s), s.SceneObject.Exists));
        Assert.All(barrels, b => Assert.True(b.SceneObject.Exists && !b.killed));
    }

    private static List<T> Find<T>(EngineRuntime runtime) where T : class
    {
        // One list is shared by all roots and scenes, so this relies on GetComponentsInChildren
        // adding to the list and not clearing it.
        var found = new List<T>();
        for (int i = 0; i < runtime.Scenes.SceneCount; i++)
        {
            foreach (var root in runtime.Scenes.GetSceneAt(i).RootObjects) root.GetComponentsInChildren(found);
        }
        return found;
    }

    /// <summary>
    /// Half a second spans many frames, yet one blow of 20 is recorded and the big enemy only falls
    /// from 45 to 44. Damage tied to frames of contact instead of entry would show up here as
    /// several blows or a lower number.
    /// </summary>
    [Fact]
    public void A_blade_deals_the_player_a_blow_of_twenty_and_a_target_one_hit_point_per_entry()
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data((EnemyType.big, 10, 10));
        data.saws = [Saw(LandObstacleType.spikesStatic, 0, 0), Saw(LandObstacleType.sawStatic, 10, 10)];
        rig.Build(data);
        var big = rig.Enemies()[0];

        rig.StepSeconds(0.5);

        Assert.Equal(new[] { 20f }, rig.Blows);
        Assert.Equal(44, big.Hp);
    }

    [Fact]
    public void Every_blade_type_cuts_and_the_moving_ones_travel_along_their_rail()
    {
        using var rig = new LevelRig();
        var data = new LevelContainer();
        // Seven types, 12 units apart, run from x = -36 for the first to x = 36 for the last,
        // which keeps the blades clear of each other.
        data.saws = Enum.GetValues<LandObstacleType>().Select((t, i) => Saw(t, i * 12 - 36, 30)).ToArray();
        var pm = rig.Build(data);
        var blades = Find<BladeView>(rig.Runtime).ToArray();
        var start = blades.Select(b => b.Transform.Position).ToArray();

        rig.StepSeconds(0.6);

        Assert.Equal(7, blades.Length);
        for (int i = 0; i < blades.Length; i++)
        {
            var type = blades[i].SceneObject.GetComponentInParent<SawView>()!.type;
            bool moved = Vector3.Distance(start[i], blades[i].Transform.Position) > 0.3f;
            // The comparison binds tighter than the equality, so this reads moved == (Travel(type)
            // > 0): it fails both for a rail blade that stays put and for a static blade that
            // drifts.
            Assert.True(moved == HazardShapes.Travel(type) > 0, $"{type} moves only if it runs on a rail");
            Assert.NotNull(blades[i].GetComponent<Engine.Physics.Collider>());
        }
        _ = pm;
    }

    /// <summary>
    /// Pairs each blade type with five rail directions; with seven types that makes 35 cases.
    /// </summary>
    public static TheoryData<LandObstacleType, float> BladesAndRails()
    {
        var data = new TheoryData<LandObstacleType, float>();
        foreach (var type in Enum.GetValues<LandObstacleType>())
        {
            foreach (var yaw in new[] { 0f, 45f, 90f, 180f, 270f }) data.Add(type, yaw);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(BladesAndRails))]
    public void Every_blade_shows_the_camera_a_good_part_of_its_face_whatever_its_rails_direction(LandObstacleType type, float yaw)
    {
        using var host = new Game.Tests.Content.ContentHost();
        var trap = HazardTemplates.Blade(type).Instantiate();
        trap.Transform.Rotation = Rotations.Yaw(yaw);
        host.Host.Step();
        var parts = new List<Engine.Rendering.MeshRenderer>();
        trap.GetComponentsInChildren(parts);
        // The blade's face: the toothed disc of a saw, the plate of a bed of spikes.
        var face = parts.Single(p => p.SceneObject.Name is "Teeth" or "Plate");
        // The face's local up axis is taken into world space without the translation, then
        // normalized to drop the scale.
        var normal = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, face.Transform.LocalToWorld));
        var look = Rotations.Rotate(Rotations.Euler(Ostrel.CameraTemplates.Pitch, 0, 0), Vector3.UnitZ);
        // The absolute value accepts either side of the face. 1 means it is seen square on and 0
        // edge on; the limit of 0.4 allows about 66 degrees between the normal and the view
        // direction.
        float shown = MathF.Abs(Vector3.Dot(normal, look));
        Assert.True(shown > 0.4f, $"{type} on a rail at {yaw} degrees shows the camera {shown:P0} of its face");
    }

    /// <summary>
    /// Distances from the origin are 10, 30 and 60 for the enemies and about 7 and 70 for the saws,
    /// so each kind has something on both sides of 50. The barrel is only 20 away and must survive
    /// all the same.
    /// </summary>
    [Fact]
    public void A_revive_clears_enemies_and_saws_within_fifty_units_without_blood_and_keeps_barrels()
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data((EnemyType.simple, 0, 10), (EnemyType.big, 0, 30), (EnemyType.simple, 0, 60));
        data.saws = [Saw(LandObstacleType.saw, 5, 5), Saw(LandObstacleType.saw, 0, 70)];
        data.barrels = [Barrel(-20, 0)];
        var pm = rig.Build(data);
        var enemies = rig.Enemies();
        rig.GameState.Value = GameState.PLAY;

        // What the player does when revived: every revivable thing within 50 of it is told.
        var near = new List<IReviveDeath>();
        rig.Runtime.Physics.OverlapSphereComponents(rig.Player.Transform.Position, 50f, near);
        // The query has finished before the first call, so things that die here cannot disturb the
        // search.
        foreach (var r in near) r.ReviveDeath();
        rig.Step();

        Assert.Equal(new[] { true, true, false }, enemies.Select(e => e.killed));
        Assert.All(enemies.Take(2), e => Assert.False(e.blood!.IsPlaying));
        Assert.Equal(1, rig.RootCount("Saw."));
        Assert.False(pm.Enemies.Value.OfType<BarrelView>().Single().killed);
        Assert.Equal(1, rig.RootCount("Barrel"));
    }

    /// <summary>
    /// Bombs and doll halves are not in the level data but are spawned during play, so the test
    /// first makes both appear and only then disposes the level.
    /// </summary>
    [Fact]
    public void Tearing_the_level_down_takes_everything_it_made_bombs_and_halves_included()
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data((EnemyType.thrower, 0, 18), (EnemyType.matreshka, 10, 10), (EnemyType.simple, -10, 10));
        data.saws = [Saw(LandObstacleType.sawMoveBig, 20, 20)];
        data.barrels = [Barrel(-30, 30)];
        var pm = rig.Build(data);
        rig.GameState.Value = GameState.PLAY;
        Assert.True(rig.StepUntil(() => rig.RootCount("Enemy.bomb") > 0), "a bomb is in the air");
        var doll = rig.Enemies().Single(e => e.type == EnemyType.matreshka);
        // Three explosive hits are enough to break the doll into the halves looked for below.
        for (int i = 0; i < 3; i++) doll.GetDamage(true, Weapon.gun);
        rig.Step(5);
        Assert.Contains(rig.Enemies(), e => e.type == EnemyType.matreshkaHalf);

        pm.Dispose();
        rig.Step();
        // The extra seconds give delayed work left over from play a chance to run, so that
        // anything it spawned after disposal would be counted.
        rig.StepSeconds(3);

        Assert.Equal(0, rig.ExistingCount("Enemy."));
        Assert.Equal(0, rig.ExistingCount("Saw."));
        Assert.Equal(0, rig.ExistingCount("Barrel"));
    }
}
