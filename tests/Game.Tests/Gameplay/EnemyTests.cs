/*
 * Checks how enemies wake, chase, take damage, split, throw bombs and leave the scene. Each test
 * builds a small level through LevelRig, takes the enemies from it, sets GameState or calls
 * GetDamage or ReviveDeath on them, and steps frames until the effect is due. Results are read
 * from the enemies themselves, from the shared Counter and Blows of the rig, and from counts of
 * scene objects by name. The level has to be built before enemies are fetched, and their indexes
 * follow the order in the level data.
 */
using System.Numerics;
using Engine.Rendering;
using Ostrel.Content;
using Ostrel.Enemies;

namespace Game.Tests.Gameplay;

public class EnemyTests
{
    /// <summary>
    /// The far enemy at 40 must stay put while one at 25 comes, so the distance at which an enemy
    /// starts to follow lies between the two. The 1.5 case covers a player who is already close
    /// when play begins.
    /// </summary>
    [Theory]
    [InlineData(25f)]
    [InlineData(1.5f)]
    public void Enemies_stand_still_until_the_first_PLAY_and_then_come_for_a_player_who_keeps_still(float away)
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.simple, 0, away), (EnemyType.simple, 0, 40)));
        var (near, far) = (rig.Enemies()[0], rig.Enemies()[1]);

        rig.StepSeconds(2);
        Assert.Equal(new Vector3(0, 0, away), near.Transform.Position);

        // The player never moves, so the distance it is measured at stays the same until the enemy moves.
        rig.GameState.Value = GameState.PLAY;
        rig.StepSeconds(3);

        Assert.True(near.Following);
        Assert.True(Vector3.Distance(near.Transform.Position, rig.Player.Transform.Position) < 1.2f, $"the near one reached the player (at {near.Transform.Position})");
        Assert.Equal(new Vector3(0, 0, 40), far.Transform.Position);
        // Activated and Following are separate: PLAY wakes the far enemy too, but it has nobody
        // near enough to chase.
        Assert.True(far.Activated && !far.Following);
    }

    [Fact]
    public void An_enemy_spawned_during_play_waits_for_the_next_PLAY_unless_it_is_a_doll_half()
    {
        using var rig = new LevelRig();
        var pm = rig.Build(new LevelContainer());
        rig.GameState.Value = GameState.PLAY;

        pm.singleEnemy.Notify(new Invite(EnemyType.simple, new Vector3(0, 0, 10), Quaternion.Identity));
        pm.singleEnemy.Notify(new Invite(EnemyType.matreshkaHalf, new Vector3(3, 0, 10), Quaternion.Identity));
        rig.StepSeconds(1);
        var (simple, half) = (rig.Enemies()[0], rig.Enemies()[1]);
        Assert.Equal((false, true), (simple.Activated, half.Activated));
        Assert.Equal(new Vector3(0, 0, 10), simple.Transform.Position);

        // The state passes through START so that a real change to PLAY takes place. No frame is
        // stepped before the assert, so the waking has to happen during the assignment.
        rig.GameState.Value = GameState.START;
        rig.GameState.Value = GameState.PLAY;
        Assert.True(simple.Activated);
    }

    /// <summary>
    /// Columns are the type, whether the hits are blasts, and the hits needed. A blast takes 20
    /// points and a bullet 1, so a big enemy with 45 points is left with 5 after two blasts and
    /// dies from the third.
    /// </summary>
    public static TheoryData<EnemyType, bool, int> HitsToKill => new()
    {
        { EnemyType.simple, false, 1 },
        { EnemyType.big, false, 45 },
        { EnemyType.big, true, 3 },
        { EnemyType.thrower, false, 45 },
        { EnemyType.matreshka, true, 3 },
        { EnemyType.smallThrowable, false, 1 },
        { EnemyType.smallThrowable, true, 1 },
        { EnemyType.matreshkaHalf, false, 1 },
    };

    [Theory]
    [MemberData(nameof(HitsToKill))]
    public void Each_type_dies_from_its_number_of_hits_and_counts_its_death_once(EnemyType type, bool blast, int hits)
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((type, 8, 8)));
        var enemy = rig.Enemies()[0];
        int start = rig.Counter.Value.enemiesLeft;
        int writes = 0;
        using var _ = rig.Counter.Subscribe(_ => writes++);
        // Zeroed after subscribing, so that a call made during Subscribe itself is not counted as
        // a write.
        writes = 0;

        // Starting at 1 gives one hit fewer than needed; for a type that dies from a single hit
        // the loop does not run.
        for (int i = 1; i < hits; i++) enemy.GetDamage(blast, Weapon.gun);
        Assert.False(enemy.killed, $"alive after {hits - 1} hits");
        Assert.Equal(start, rig.Counter.Value.enemiesLeft);

        enemy.GetDamage(blast, Weapon.gun);
        // This hit lands on an enemy that is already dead and must not lower the counter a second
        // time.
        enemy.GetDamage(blast, Weapon.gun);

        Assert.True(enemy.killed);
        Assert.DoesNotContain(enemy, rig.Pm!.Enemies.Value);
        // One death takes off one, even for the doll: it starts at 21 and leaves 20 for the halves
        // still to come.
        Assert.Equal((start - 1, 1), (rig.Counter.Value.enemiesLeft, writes));
    }

    // type, seconds it still stands after its death, seconds by which it is gone, whether its body is hidden at once
    public static TheoryData<EnemyType, double, double, bool> DeathTable => new()
    {
        { EnemyType.simple, 0.1, 0.25, false },
        { EnemyType.smallThrowable, 0, 0.1, false },
        { EnemyType.thrower, 1.9, 2.15, true },
        { EnemyType.big, 5.9, 6.15, false },
    };

    [Theory]
    [MemberData(nameof(DeathTable))]
    public void Each_type_leaves_in_its_own_time(EnemyType type, double stands, double gone, bool hiddenAtOnce)
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((type, 8, 8)));
        var enemy = rig.Enemies()[0];

        enemy.ReviveDeath();
        Assert.Equal(hiddenAtOnce, enemy.smr.All(r => !r.Enabled));
        // A type without a dieEffect counts as showing no puff.
        Assert.Equal(hiddenAtOnce, enemy.dieEffect?.ActiveSelf ?? false); // the puff shows where the body went
        // A type with a standing time of 0 may vanish on the next frame, so only its latest time
        // is checked.
        if (stands > 0)
        {
            rig.StepSeconds(stands);
            Assert.True(enemy.SceneObject.Exists, $"still there after {stands} s");
        }
        // Steps only the remainder, so that the total since the death equals the gone time: for
        // the thrower 1.9 and then 0.25 seconds.
        rig.StepSeconds(gone - stands);

        Assert.False(enemy.SceneObject.Exists, $"gone by {gone} s");
    }

    [Fact]
    public void Damage_shrinks_and_darkens_an_enemy_but_never_below_its_limit()
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.thrower, 8, 8), (EnemyType.big, -8, 8)));
        var (thrower, big) = (rig.Enemies()[0], rig.Enemies()[1]);
        float bigScale = big.Transform.LocalScale.X;

        thrower.GetDamage(true, Weapon.gun);
        // One blast and twenty bullets cost 40 of the thrower's 45 points, so it is still alive
        // when measured. Its scale ends at 1 - 0.3 - 0.3 = 0.4 and its Coloring at 0.5 + 0.5 = 1.
        for (int i = 0; i < 20; i++) thrower.GetDamage(false, Weapon.gun);
        big.GetDamage(true, Weapon.gun);
        big.GetDamage(true, Weapon.gun);

        Assert.Equal(1f - 0.3f - 0.015f * 20, thrower.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f + 20 * 0.025f, thrower.Coloring, 3);
        // The big one shrinks by 0.7 a blast while it is larger than 1, then keeps its size.
        Assert.Equal(bigScale - 0.7f, big.Transform.LocalScale.X, 3);
        // Scale and Coloring change with the hit itself, while the colour of the body is checked
        // after a few frames.
        rig.Step(3);
        Assert.NotEqual(thrower.smr[0].Color, Color.White);
    }

    [Fact]
    public void A_doll_splits_into_twenty_ready_halves_one_a_frame_and_the_count_ends_at_zero_with_the_last()
    {
        using var rig = new LevelRig();
        var pm = rig.Build(LevelRig.Data((EnemyType.matreshka, 6, 6)));
        var doll = rig.Enemies()[0];
        // The doll counts for itself and for its twenty halves from the start, so the level cannot
        // look cleared while halves are still to appear.
        Assert.Equal(21, rig.Counter.Value.enemiesLeft);
        var frames = new List<long>();
        var invites = new List<Invite>();
        using var _ = pm.singleEnemy.SubscribeWithSkip(i =>
        {
            invites.Add(i);
            // Frame numbers are kept to prove the pacing: twenty distinct values for twenty
            // invites means no two shared a frame.
            frames.Add(rig.Runtime.Time.FrameCount);
        });

        for (int i = 0; i < 3; i++) doll.GetDamage(true, Weapon.gun);
        // Twenty frames are needed for the halves; the extra five would reveal a twenty-first.
        rig.Step(25);

        Assert.Equal(20, invites.Count);
        Assert.Equal(20, frames.Distinct().Count());
        Assert.All(invites, i =>
        {
            Assert.Equal(EnemyType.matreshkaHalf, i.type);
            Assert.InRange(i.place.X - 6, -2f, 2f);
            Assert.InRange(i.place.Z - 6, -2f, 2f);
            Assert.Equal(0f, i.place.Y);
            Assert.Equal(doll.Transform.Rotation, i.rotation);
        });
        var halves = rig.Enemies();
        Assert.Equal(20, halves.Count);
        // GameState is not set to PLAY in this test, so the halves must arrive already activated.
        Assert.All(halves, h => Assert.True(h.Activated && h.Hp == 1 && h.type == EnemyType.matreshkaHalf));
        Assert.Equal(20, rig.Counter.Value.enemiesLeft);

        // The first half is spared, so the counter must stop at 1 and reach 0 only with the last
        // death.
        foreach (var h in halves.Skip(1)) h.GetDamage(false, Weapon.gun);
        Assert.Equal(1, rig.Counter.Value.enemiesLeft);
        halves[0].GetDamage(false, Weapon.gun);
        Assert.Equal(0, rig.Counter.Value.enemiesLeft);
    }

    [Fact]
    public void A_doll_cleared_away_by_a_revive_leaves_no_halves_and_counts_them_gone_with_it()
    {
        using var rig = new LevelRig();
        var pm = rig.Build(LevelRig.Data((EnemyType.matreshka, 6, 6), (EnemyType.simple, -6, 6)));
        rig.GameState.Value = GameState.PLAY;
        var (doll, chaser) = (rig.Enemies()[0], rig.Enemies()[1]);
        int invites = 0;
        using var _ = pm.singleEnemy.SubscribeWithSkip(_ => invites++);
        // The doll brings 21 and the simple enemy 1.
        Assert.Equal(22, rig.Counter.Value.enemiesLeft);

        // Unlike a death from hits, this one must take all 21 off the counter, since no halves
        // will follow to be killed.
        doll.ReviveDeath();
        chaser.ReviveDeath();
        rig.Step(25);

        Assert.Equal(0, invites);
        Assert.Empty(rig.Enemies());
        Assert.Equal(0, rig.Counter.Value.enemiesLeft);
        // The wait outlasts the time the bodies take to leave, so leftover objects would show up
        // here.
        rig.StepSeconds(2.5);
        Assert.Equal(0, rig.ExistingCount("Enemy."));
    }

    /// <summary>
    /// Columns are the weapon, whether the hit is a blast, and whether blood is expected. The last
    /// case shows that a blast suppresses the blood even with a weapon that otherwise draws it.
    /// </summary>
    public static TheoryData<Weapon, bool, bool> BloodCases => new()
    {
        { Weapon.gun, false, true },
        { Weapon.fire2, false, true },
        { Weapon.fire, false, false },
        { Weapon.gun, true, false },
    };

    [Theory]
    [MemberData(nameof(BloodCases))]
    public void A_simple_enemy_bleeds_from_bullets_but_not_from_fire_or_blasts(Weapon weapon, bool blast, bool bleeds)
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.simple, 8, 8)));
        var enemy = rig.Enemies()[0];

        enemy.GetDamage(blast, weapon);
        // The single hit kills, so the blood has to be checked at once, while the body still
        // stands.
        rig.Step();
        Assert.Equal(bleeds, enemy.blood!.IsPlaying);

        rig.StepSeconds(0.3);
        Assert.False(enemy.SceneObject.Exists, "the body goes soon after");
    }

    [Theory]
    [InlineData(Weapon.fire, false)]
    [InlineData(Weapon.fire2, true)]
    [InlineData(Weapon.gun, true)]
    public void Hits_are_felt_except_those_of_the_first_flamethrower(Weapon weapon, bool felt)
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.big, 8, 8)));
        var big = rig.Enemies()[0];
        // LightImpacts is a static running total that other tests may have raised, so only the
        // difference counts.
        long before = Ostrel.Platform.Haptics.LightImpacts;

        big.GetDamage(false, weapon);

        Assert.Equal(felt ? 1 : 0, Ostrel.Platform.Haptics.LightImpacts - before);
    }

    /// <summary>
    /// The neighbour has 45 points. The first shotgun's splash takes 1 and the barrel it sets off
    /// takes 20 more, leaving 24; with the second shotgun neither happens and all 45 remain.
    /// </summary>
    [Theory]
    [InlineData(Weapon.shotgun, true, 45 - 1 - 20)]
    [InlineData(Weapon.shotgun2, false, 45)]
    public void Only_the_first_shotgun_splashes_neighbours_and_barrels(Weapon weapon, bool barrelGoesOff, int neighbourHp)
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data((EnemyType.simple, 0, 10), (EnemyType.big, 1, 10));
        data.barrels = [new LevelContainer.Barrel { position = new Vector3(-1.2f, 0, 10) }];
        var pm = rig.Build(data);
        var (hit, neighbour) = (rig.Enemies()[0], rig.Enemies()[1]);
        // Barrels share the list with the enemies and come after them, so index 2 is the barrel.
        var barrel = pm.Enemies.Value[2];

        hit.GetDamage(false, weapon);

        Assert.True(hit.killed);
        Assert.Equal(barrelGoesOff, barrel.killed);
        Assert.Equal(neighbourHp, neighbour.Hp);
    }

    [Fact]
    public void A_thrower_near_the_player_lobs_a_bomb_that_marks_its_landing_and_hurts_by_ten()
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.thrower, 0, 18)));
        rig.GameState.Value = GameState.PLAY;

        Assert.True(rig.StepUntil(() => rig.RootCount("Enemy.bomb") > 0), "a bomb is thrown");
        Assert.Equal(1, rig.RootCount("Enemy.landingMarker"));
        // The limit is in frames: 120 of them are two seconds at 60 a second.
        Assert.True(rig.StepUntil(() => rig.Blows.Count > 0, 120), "the bomb lands within a couple of seconds");

        Assert.Equal(10f, rig.Blows[0]);
        rig.Step();
        // One frame after the landing, the bomb and its marker are off the scene and a single
        // blast has taken their place.
        Assert.Equal((0, 0, 1), (rig.RootCount("Enemy.bomb"), rig.RootCount("Enemy.landingMarker"), rig.RootCount("Enemy.blast")));
        rig.GameState.Value = GameState.START; // no more throws
        rig.StepSeconds(2.1);
        Assert.Equal(0, rig.RootCount("Enemy.blast"));
    }

    [Fact]
    public void A_thrower_has_its_first_bomb_marker_and_blasts_built_hidden_with_the_level_and_throws_with_them()
    {
        using var rig = new LevelRig();
        // ExistingCount includes hidden objects and RootCount does not, so a kept count beside a
        // zero means built but not yet on show.
        rig.Build(LevelRig.Data((EnemyType.thrower, 0, 18)));
        (string Kind, int Kept)[] kinds = [("Enemy.bomb", 1), ("Enemy.landingMarker", 1), ("Enemy.blast", 2)];
        Assert.All(kinds, k => Assert.Equal((k.Kept, 0), (rig.ExistingCount(k.Kind), rig.RootCount(k.Kind))));

        rig.GameState.Value = GameState.PLAY;
        Assert.True(rig.StepUntil(() => rig.Blows.Count > 0, 60 * 5), "a bomb is thrown and lands");
        rig.Step();
        // The blast on show is one of those built with the level: nothing was built for the throw.
        Assert.Equal(1, rig.RootCount("Enemy.blast"));
        Assert.All(kinds, k => Assert.Equal(k.Kept, rig.ExistingCount(k.Kind)));
    }

    [Fact]
    public void A_bomb_still_in_the_air_when_its_thrower_dies_lands_harmlessly_and_nothing_of_it_stays()
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.thrower, 0, 18)));
        rig.GameState.Value = GameState.PLAY;
        Assert.True(rig.StepUntil(() => rig.RootCount("Enemy.bomb") > 0));

        rig.Enemies()[0].ReviveDeath();
        // Three seconds cover both the rest of the flight and the roughly two seconds a dead
        // thrower takes to leave.
        rig.StepSeconds(3);

        Assert.Empty(rig.Blows);
        // The count includes hidden objects, so the bomb, marker and blasts built for the thrower
        // must be gone as well.
        Assert.Equal(0, rig.ExistingCount("Enemy."));
    }
}
