using System.Numerics;
using Engine.Scene;
using Ostrel.Content;

namespace Game.Tests.Gameplay;

public class TargetingTests
{
    /// <summary>A shootable stand-in at a distance from the player along +X.</summary>
    private sealed class Target : IShootable
    {
        private readonly SceneObject _obj;
        private readonly int _priority;

        public Target(float distance, int priority, bool killed)
        {
            _obj = new SceneObject("Target");
            // The rig's player stands at the origin, so the X coordinate is the distance.
            _obj.Transform.Position = new Vector3(distance, 0, 0);
            _priority = priority;
            this.killed = killed;
        }

        public bool killed { get; set; }

        public void GetDamage(bool explo, Weapon weapon) { }

        public Transform? GetTransform() => _obj.Transform;

        public int GetPriority() => _priority;

        public SceneObject? GetObject() => _obj;
    }

    // Each target: distance, priority (1 for a barrel), killed. Expected: indices of the published targets, in order.
    public static TheoryData<string, (float, int, bool)[], int[]> Searches => new()
    {
        { "5, 8, 8, 25: the 5, then only the first 8", [(5, 0, false), (8, 0, false), (8, 0, false), (25, 0, false)], [0, 1] },
        { "six within reach: the four nearest, nearest first", [(12, 0, false), (3, 0, false), (18, 0, false), (9, 0, false), (6, 0, false), (15, 0, false)], [1, 4, 3, 0] },
        { "a barrel nearest fills every search", [(3, 1, false), (4, 0, false), (6, 0, false)], [0, 0, 0] },
        { "a barrel met inside the window wins even when listed last", [(4, 0, false), (6, 0, false), (3, 1, false)], [2, 2, 2] },
        { "a barrel farther than an earlier enemy waits for the next window", [(4, 0, false), (6, 0, false), (5, 1, false)], [0, 2, 0] },
        { "a killed target does not hide its neighbour", [(2, 0, true), (5, 0, false)], [1] },
        { "nothing nearer than 20", [(20, 0, false), (30, 0, false)], [] },
        { "no targets at all", [], [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void The_shooters_are_offered_the_nearest_targets_within_twenty_units(string why, (float, int, bool)[] targets, int[] expected)
    {
        using var rig = new LevelRig();
        var pm = rig.Build(new LevelContainer());
        var made = targets.Select(t => new Target(t.Item1, t.Item2, t.Item3)).ToArray();
        pm.Enemies.Value.AddRange(made);

        pm.CheckDistance();

        // Target does not override equality, so this compares instances in order; two targets at
        // the same distance are still told apart.
        Assert.True(expected.Select(i => made[i]).SequenceEqual(rig.Published[^1]), why);
        // Killed targets leave the level's list; the living stay in their order.
        Assert.Equal(made.Where(t => !t.killed), pm.Enemies.Value);
    }

    [Fact]
    public void The_list_is_published_every_physics_step_even_when_empty_and_is_reused()
    {
        using var rig = new LevelRig();
        rig.Build(new LevelContainer());
        // Compares lists by reference, so the set's size is the number of list objects handed out,
        // whatever they contain.
        var lists = new HashSet<List<IShootable>>(ReferenceEqualityComparer.Instance);
        using var _ = rig.Nearest.SubscribeWithSkip(l => lists.Add(l));
        // The step count is read and the record cleared together, after the build, so that both
        // tallies start from the same moment.
        long steps = rig.Runtime.Time.PhysicsStepCount;
        rig.Published.Clear();

        rig.StepSeconds(1);

        Assert.Equal(rig.Runtime.Time.PhysicsStepCount - steps, rig.Published.Count);
        Assert.All(rig.Published, p => Assert.Empty(p));
        Assert.Single(lists);
    }

    [Fact]
    public void A_level_of_three_simple_enemies_and_two_dolls_starts_with_forty_five_to_go_and_its_bonus()
    {
        using var rig = new LevelRig();
        var data = LevelRig.Data((EnemyType.simple, 10, 10), (EnemyType.matreshka, -10, 10), (EnemyType.simple, 12, 10),
            (EnemyType.matreshka, -12, 14), (EnemyType.simple, 14, 10));

        rig.Build(data);

        // The counter stands at 45 while only five enemies are in the level, so enemiesLeft is not
        // the number of enemies placed.
        Assert.Equal((45, 300), (rig.Counter.Value.enemiesLeft, rig.Counter.Value.levelBonus));
        Assert.Equal(5, rig.Enemies().Count);
    }

    [Fact]
    public void With_one_friend_the_arrow_points_at_it_every_frame_and_its_finding_opens_the_way_once()
    {
        using var rig = new LevelRig();
        var data = new LevelContainer { Friends = [new LevelContainer.Friend { type = FriendType.simple, position = new Vector3(0, 0, 12) }] };
        var pm = rig.Build(data);
        int opened = 0;
        using var _ = pm.AllFriendsFound.Subscribe(() => opened++);
        var arrows = new List<ArrowTarget?>();
        using var __ = rig.Arrow.Subscribe(arrows.Add);
        // Drops anything told on subscribing or during the build, leaving one entry for each of
        // the three frames.
        arrows.Clear();

        rig.Step(3);

        // The same place three frames running is still told three times.
        Assert.Equal(3, arrows.Count);
        Assert.All(arrows, a => Assert.Equal(12f, a!.Value.dist, 3));
        Assert.Same(pm.FriendsToSearch.Value[0], arrows[^1]!.Value.target);
        pm.friendsFound.Notify();
        // With a single friend the first call already completes the search; the second must not
        // open the way again.
        pm.friendsFound.Notify();
        Assert.Equal(1, opened);
    }

    [Fact]
    public void A_level_without_friends_never_points_the_arrow_anywhere()
    {
        using var rig = new LevelRig();
        rig.Build(LevelRig.Data((EnemyType.simple, 10, 10)));
        rig.GameState.Value = GameState.PLAY;

        rig.StepSeconds(0.5);

        // The rig's Arrow cell starts out null and must still be null after half a second of play.
        Assert.Null(rig.Arrow.Value);
    }
}
