/*
 * Tests how agents find and follow paths over a navigation map made from the colliders of a small
 * scene. A test lays out ground and walls in a NavWorld, builds the map, places agents, gives them
 * destinations, and then steps frames while it checks positions and velocities. Agents heading for
 * the same place share a distance field, so several tests read the navigation system's counters to
 * hold it to few fields, few searches and a bounded amount of search per frame. Others change the
 * map, the agent's state or the goal midway and check what becomes of the path.
 */
using System.Numerics;
using Engine.Core;
using Engine.Maths;
using Engine.Navigation;
using Engine.Scene;

namespace Engine.Tests.Navigation;

/// <summary>
/// xUnit does not run tests of one collection side by side, which keeps the byte count in the chase
/// test apart from other tests in this collection.
/// </summary>
[Collection(AllocationCounting.Name)]
public class NavAgentTests
{
    /// <summary>
    /// Drops the height, so distances and headings are measured on the ground plane; world Z
    /// becomes the Y of the result.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>A 30 x 30 ground with a 10 x 1 wall across the middle, turned by <paramref name="yaw"/>.</summary>
    private static NavWorld WallWorld(float yaw)
    {
        var w = new NavWorld(w =>
        {
            w.Ground(Vector3.Zero, 30, 30);
            w.Wall(0, 0, 10, 1, yaw);
        });
        // Built after the layout is given, since the map comes from those colliders. The caller
        // owns the world and disposes it.
        w.BuildMain();
        return w;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-60f)]
    public void An_agent_walks_round_a_wall_to_a_target_behind_it(float yaw)
    {
        using var w = WallWorld(yaw);
        // Starts 0.3 above the ground, so the walk also has to bring the agent down to height 0.
        var agent = w.Agent(new Vector3(0, 0.3f, -5), speed: 5f);
        var target = new Vector3(0, 0, 5);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(target));
        Assert.True(agent.HasPath);

        float walked = 0, widest = 0;
        int moving = 0, facing = 0;
        var last = agent.Transform.Position;
        bool arrived = w.Host.StepUntil(() =>
        {
            var p = agent.Transform.Position;
            // The checks sit in the condition handed to StepUntil, so they run each time it is
            // asked and not just at the end of the walk.
            Assert.Null(w.WallAt(p, margin: 0.1f));
            walked += Vector2.Distance(Flat(p), Flat(last));
            last = p;
            // The first frames are left out because the agent is created above the ground and
            // needs a step to be set down on it.
            if (w.Runtime.Time.FrameCount > 1) Assert.Equal(0f, p.Y, 4);
            var v = Flat(agent.Velocity);
            // Slow frames are skipped: a velocity near zero has no useful direction, and
            // normalizing a zero vector gives NaN. The limit of 0.9 below allows a heading about
            // 26 degrees off.
            if (v.Length() > 0.5f * agent.Speed)
            {
                moving++;
                if (Vector2.Dot(Vector2.Normalize(v), Flat(agent.Transform.Forward)) > 0.9f) facing++;
            }
            // How far the walk strays from the straight line, across the wall's length.
            var across = Vector2.Transform(Flat(p), Matrix3x2.CreateRotation(yaw * Rotations.Deg2Rad));
            widest = MathF.Max(widest, MathF.Abs(across.X));
            // Asks for both the agent's own word that it has arrived and the measured distance, so
            // a wrong RemainingDistance cannot pass for arrival.
            return agent.RemainingDistance <= agent.StoppingDistance && Vector2.Distance(Flat(p), Flat(target)) < 0.2f;
        }, maxFrames: 60 * 20);

        Assert.True(arrived, $"agent stopped at {agent.Transform.Position}, {agent.RemainingDistance} to go");
        // The wall reaches 5 units to each side of its middle. Start and target lie at most 4.33
        // along it (at -60 degrees), so passing 5 means the agent went round an end.
        Assert.True(widest > 5f, $"the walk kept within {widest} of the straight line: it went through the wall");
        // Straight through would be 10 units. With the wall unturned, the way by its end is about
        // 2 x sqrt(5² + 5²) = 14.1, so the range shuts out both a shortcut and long wandering.
        Assert.InRange(walked, 10.5f, 18f);
        // A fifth of the moving frames may be off the heading, which leaves room for turning at
        // the start and at the wall's end.
        Assert.True(facing >= moving * 0.8f, $"faced its heading in {facing} of {moving} moving frames");
        // Once there it stays put.
        var there = agent.Transform.Position;
        w.Step(30);
        Assert.True(Vector3.Distance(there, agent.Transform.Position) < 0.05f);
    }

    [Fact]
    public void Once_the_pool_has_run_dry_a_new_goal_takes_the_field_idle_longest_instead_of_making_one()
    {
        using var w = new NavWorld(w => w.Ground(Vector3.Zero, 30, 30));
        // Set before the build, because the build is what makes the pooled fields: two exist right
        // after it, before any agent has asked for one.
        w.Navigation.PooledFields = 2;
        w.BuildMain();
        Assert.Equal(2, w.Navigation.FieldsMade);
        var agent = w.Agent(new Vector3(0, 0.3f, 0), speed: 20f);
        // Four goals one after the other: each left behind stays idle, in case it is wanted again.
        foreach (var goal in new[] { new Vector3(10, 0, 10), new Vector3(-10, 0, 10), new Vector3(-10, 0, -10), new Vector3(10, 0, -10) })
        {
            Assert.True(agent.SetDestination(goal));
            bool arrived = w.Host.StepUntil(() => Vector2.Distance(Flat(agent.Transform.Position), Flat(goal)) < 0.3f, maxFrames: 60 * 5);
            Assert.True(arrived, $"agent stopped at {agent.Transform.Position} on its way to {goal}");
        }
        // Goals one and two use up both fields. By the third the agent has left the first goal
        // behind, so that field can be taken over, and the fourth goal takes the second's in the
        // same way. The count made therefore stays at 2.
        Assert.Equal(2, w.Navigation.FieldsMade);
        Assert.InRange(w.Navigation.FieldCount, 1, 2);
    }

    /// <summary>60 x 60 ground with walls, one of them turned.</summary>
    private static void Arena(NavWorld w)
    {
        w.Ground(Vector3.Zero, 60, 60);
        // Runs from z = -20 to 10 at x = -10. The crowd starts to the left of it, so agents have
        // to get round it to reach the target on the right.
        w.Wall(-10, -5, 1, 30);
        w.Wall(5, 10, 24, 1);
        w.Wall(15, -10, 1, 24);
        w.Wall(0, -15, 12, 1, yaw: 30);
        w.Wall(-20, 15, 14, 1);
        w.Wall(20, 20, 3, 3);
    }

    [Fact]
    public void A_crowd_of_150_chases_a_moving_target_round_walls_sharing_the_path_work()
    {
        using var w = new NavWorld(Arena);
        var map = w.BuildMain();
        var agents = new List<NavAgent>();
        for (int i = 0; i < 150; i++)
        {
            // Fills a grid of 15 columns and 10 rows by remainder and whole division: agent 16
            // stands in column 1, row 1. The spacing of 1.2 is more than two radii (0.8), so none
            // start overlapped.
            var a = w.Agent(new Vector3(-28 + i % 15 * 1.2f, 0, -28 + i / 15 * 1.2f), speed: 11f, radius: 0.4f, stopping: 0.5f);
            agents.Add(a);
        }
        // The target runs a fixed course at 8 units per second, then waits at its end.
        Vector3[] course = [new(25, 0, 25), new(25, 0, -25), new(0, 0, -5)];
        // The target already stands on the first corner, so leg 0 ends in the first frame. The
        // other two legs are 50 and about 32 units, some 10 seconds at 8 units per second, which
        // leaves the crowd nearly 15 of the 25 seconds to gather.
        var target = course[0];
        int leg = 0;
        int targetCellChanges = 0, lastCell = -1;
        // Taken before the chase, so searches made earlier do not count against the bound at the
        // end.
        long searchesBefore = w.Navigation.FieldSearches;
        const float dt = 1f / 60f;
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            if (leg < course.Length)
            {
                target = MathUtil.MoveTowards(target, course[leg], 8f * dt);
                // The exact comparison relies on MoveTowards landing on the corner itself once it
                // is within one step.
                if (target == course[leg]) leg++;
            }
            int cell = map.CellIndexAt(target);
            // Like enemies sampling the player's distance, each agent takes a new destination every 30 frames.
            bool asked = false;
            // Spreads the requests out: frame 0 asks agents 0, 30, 60, 90 and 120, frame 1 asks 1,
            // 31 and so on, five a frame.
            for (int i = frame % 30; i < agents.Count; i += 30)
            {
                Assert.True(agents[i].SetDestination(target));
                asked = true;
            }
            // Counts a cell only when some agent was sent to it, as that is what can call for a
            // new search. Starting lastCell at -1 makes the first cell count too.
            if (asked && cell != lastCell)
            {
                targetCellChanges++;
                lastCell = cell;
            }
            w.Step();
            foreach (var a in agents)
            {
                var p = a.Transform.Position;
                Assert.Null(w.WallAt(p, margin: 0.1f));
                Assert.True(map.IsWalkable(p), $"agent left the walkable map at {p}");
                Assert.Equal(0f, p.Y, 4);
            }
        }

        var far = agents.Where(a => Vector3.Distance(a.Transform.Position, target) > 8f).Select(a => a.Transform.Position).ToList();
        Assert.True(far.Count == 0, $"{far.Count} agents did not arrive, e.g. at {far.FirstOrDefault()}");
        // Crowded round the target, but not piled onto one point: no two closer than most of their two radii.
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
        {
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Vector3.Distance(agents[i].Transform.Position, agents[j].Transform.Position));
        }
        // Two radii make 0.8, so 0.6 lets agents press into each other by a quarter of that but
        // not stand in one place.
        Assert.True(closest > 0.6f, $"two agents came within {closest} of each other");
        Assert.All(agents, a => Assert.True(a.Velocity.Length() < 0.5f, $"agent still moving at {a.Velocity}"));
        // One search per cell the target moved into, not one per agent.
        Assert.InRange(w.Navigation.FieldSearches - searchesBefore, 1, targetCellChanges);
        // The margin of 10 over the idle limit is for fields still in use.
        Assert.True(w.Navigation.FieldCount <= NavigationSystem.MaxIdleFields + 10, $"{w.Navigation.FieldCount} fields alive");
    }

    [Fact]
    public void A_stopped_agent_keeps_its_path_stands_still_and_leaves_its_object_alone_until_resumed()
    {
        using var w = WallWorld(0);
        var agent = w.Agent(new Vector3(-10, 0, -8));
        var target = new Vector3(10, 0, -8);
        agent.SetDestination(target);
        w.Step(30);
        var walkedTo = agent.Transform.Position;
        // Shows that the agent was really walking, so that standing still below is the work of
        // IsStopped.
        Assert.True(walkedTo.X > -9.5f);

        agent.IsStopped = true;
        w.Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // While stopped, something else (a parent, say) may move it: the agent does not fight back.
        var carried = new Vector3(-5, 0.7f, 6);
        agent.Transform.Position = carried;
        w.Step(30);
        Assert.Equal(carried, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        agent.IsStopped = false;
        // The straight line from the carried place to the target crosses z = 0 at about x = 1.4,
        // inside the wall, so the agent has to find its way from where it now stands and not
        // resume the old line.
        Assert.True(w.Host.StepUntil(() => Vector3.Distance(agent.Transform.Position, target) < 0.2f, 60 * 10));
        Assert.Null(w.WallAt(agent.Transform.Position));
    }

    [Fact]
    public void Resetting_the_path_stops_the_agent_until_a_new_destination_is_set()
    {
        using var w = WallWorld(0);
        var agent = w.Agent(new Vector3(-10, 0, -8));
        agent.SetDestination(new Vector3(10, 0, -8));
        w.Step(20);
        // Makes sure there was distance left, so the 0 read after the reset comes from the reset.
        Assert.True(agent.RemainingDistance > 5f);

        // Unlike IsStopped, this drops the path at once, with no step in between: the status goes
        // to None and the remaining distance to 0, not to infinity as for an unreachable goal.
        agent.ResetPath();
        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.None, agent.PathStatus);
        Assert.Equal(0f, agent.RemainingDistance);
        var held = agent.Transform.Position;
        w.Step(30);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);

        var back = new Vector3(-10, 0, 8);
        Assert.True(agent.SetDestination(back));
        Assert.True(w.Host.StepUntil(() => Vector3.Distance(agent.Transform.Position, back) < 0.2f, 60 * 10));
    }

    [Fact]
    public void A_disabled_agent_loses_its_path_is_not_on_the_map_and_refuses_destinations()
    {
        using var w = WallWorld(0);
        var agent = w.Agent(new Vector3(-10, 0, -8));
        agent.SetDestination(new Vector3(10, 0, -8));
        w.Step(10);

        agent.Enabled = false;
        Assert.False(agent.HasPath);
        Assert.False(agent.IsOnNavMesh);
        // The same destination was accepted while the agent was enabled, so the refusal comes from
        // its state and not from the place.
        Assert.False(agent.SetDestination(new Vector3(10, 0, -8)));
        Assert.DoesNotContain(agent, w.Navigation.Agents);
        var held = agent.Transform.Position;
        w.Step(20);
        Assert.Equal(held, agent.Transform.Position);

        agent.Enabled = true;
        // The agent is back on the map as soon as it is enabled, before any step. It lost its path
        // when disabled, so the destination is set again below.
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(10, 0, -8)));
        w.Step(20);
        Assert.True(agent.Transform.Position.X > held.X + 1f);
    }

    [Theory]
    [InlineData(30f, 0f, 0f, false)] // beyond the ground
    [InlineData(15.2f, 0f, 0f, true)] // just past the ground's edge: within the placement distance
    [InlineData(0f, 0f, 0f, false)] // in the middle of the wall, more than the placement distance from free ground
    [InlineData(5.3f, 0f, 0f, true)] // at the wall's end: close enough to step off it
    [InlineData(5f, 10f, 8f, false)] // high above the ground
    [InlineData(5f, 0f, 8f, true)]
    public void An_agent_off_the_map_is_not_on_it_and_stays_where_it_is(float x, float y, float z, bool onMap)
    {
        using var w = new NavWorld(w =>
        {
            w.Ground(Vector3.Zero, 30, 30);
            // The wall is 4 deep here, so its middle is 2 units from the nearest open side, while
            // x = 5.3 is only 0.3 past its end. The ground stops at 15, so x = 15.2 is 0.2
            // outside.
            w.Wall(0, 0, 10, 4);
        });
        w.BuildMain();
        var start = new Vector3(x, y, z);
        var agent = w.Agent(start);
        Assert.Equal(onMap, agent.IsOnNavMesh);
        Assert.Equal(onMap, agent.SetDestination(new Vector3(-8, 0, 8)));
        w.Step(60);
        // An accepted agent may be shifted onto walkable ground, so only walkability is asked of
        // it; a refused one must not have moved at all.
        if (onMap) Assert.True(w.Navigation.Map!.IsWalkable(agent.Transform.Position));
        else Assert.Equal(start, agent.Transform.Position);

        // Warping: onto the map from anywhere near it, never far off it.
        var offMap = new Vector3(40, 0, 40);
        var held = agent.Transform.Position;
        // A warp that is refused leaves the position exactly as it was.
        Assert.False(agent.Warp(offMap));
        Assert.Equal(held, agent.Transform.Position);
        // A point 0.4 from the wall's side and 1.5 above the ground. It is accepted even in the
        // rows where the agent began off the map, and the agent is put down at height 0.
        Assert.True(agent.Warp(new Vector3(0.5f, 1.5f, 2.4f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(w.Navigation.Map!.IsWalkable(agent.Transform.Position));
        Assert.Equal(0f, agent.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_destination_that_cannot_be_reached_leaves_the_agent_waiting()
    {
        using var w = new NavWorld(w =>
        {
            w.Ground(Vector3.Zero, 20, 20);
            // The main ground ends at x = 10 and this one begins at x = 15, so nothing joins the
            // two.
            w.Ground(new Vector3(20, 0, 0), 10, 10); // an island across the water
        });
        w.BuildMain();
        var agent = w.Agent(new Vector3(-5, 0, 0));
        // Returns true because the destination itself lies on the map; that no way leads there
        // comes out only once the search has run.
        Assert.True(agent.SetDestination(new Vector3(20, 0, 0)));
        w.Step(60);
        Assert.Equal(NavPathStatus.Unreachable, agent.PathStatus);
        // Infinity keeps a check such as RemainingDistance <= StoppingDistance from taking a
        // blocked agent for one that has arrived.
        Assert.True(float.IsPositiveInfinity(agent.RemainingDistance));
        Assert.Equal(new Vector3(-5, 0, 0), agent.Transform.Position);
    }

    [Fact]
    public void A_rebuilt_map_reroutes_agents_already_on_their_way()
    {
        using var w = new NavWorld(
            w => w.Ground(Vector3.Zero, 30, 30),
            ("Level", w => w.Wall(0, 0, 12, 1)));
        w.BuildMain();
        var agent = w.Agent(new Vector3(0, 0, -6));
        var target = new Vector3(0, 0, 6);
        agent.SetDestination(target);
        // Gets the agent under way on the open map, where the straight line through the middle is
        // still free.
        w.Step(2);

        // Scene 1 is "Level", which brings the wall. The step after it comes before the rebuild,
        // so that the wall's collider is loaded when the map is made.
        w.Runtime.Scenes.LoadAdditive(1);
        w.Step();
        var settings = NavWorld.Settings();
        var map = w.Navigation.BuildFromLoadedColliders(settings);
        Assert.False(map.IsWalkable(Vector3.Zero));
        // No new destination is given after the rebuild: the agent has to keep its goal and find
        // the way round by itself.
        Assert.True(agent.HasPath);

        bool arrived = w.Host.StepUntil(() =>
        {
            Assert.Null(w.WallAt(agent.Transform.Position, margin: 0.1f));
            return Vector3.Distance(agent.Transform.Position, target) < 0.2f;
        }, 60 * 20);
        Assert.True(arrived, $"agent stopped at {agent.Transform.Position}");
    }

    /// <summary>A 120 x 120 ground (a big level's map) with a crowd spread 40 to 55 units round the middle.</summary>
    private static (NavWorld World, List<NavAgent> Crowd) FarCrowd(int count, Action<NavWorld>? more = null)
    {
        var w = new NavWorld(w =>
        {
            w.Ground(Vector3.Zero, 120, 120);
            more?.Invoke(w);
        });
        w.BuildMain();
        var crowd = new List<NavAgent>();
        for (int i = 0; i < count; i++)
        {
            // Spaces the agents evenly round the circle, with radii of 40, 45, 50 and 55 in turn.
            // The ground reaches 60 from the middle, so the outermost still stand on it.
            float angle = i * MathF.Tau / count, r = 40f + i % 4 * 5f;
            crowd.Add(w.Agent(new Vector3(MathF.Cos(angle) * r, 0, MathF.Sin(angle) * r), speed: 11f, radius: 0.4f, stopping: 0.5f));
        }
        return (w, crowd);
    }

    [Fact]
    public void A_far_crowd_whose_target_moves_on_keeps_walking_while_the_new_path_is_searched_a_slice_a_frame()
    {
        var (w, crowd) = FarCrowd(60);
        using var world = w;
        foreach (var a in crowd) Assert.True(a.SetDestination(Vector3.Zero));
        // The first search reaches the far agents over several frames; then everyone is on the way.
        Assert.True(w.Host.StepUntil(() => crowd.All(a => Flat(a.Velocity).Length() > 0.5f * a.Speed), 60 * 3));
        w.Step(20);

        // Read once the whole crowd is walking, so that only the search for the new target is
        // counted from here on.
        long searches = w.Navigation.FieldSearches;
        var target = new Vector3(3, 0, -2);
        foreach (var a in crowd) Assert.True(a.SetDestination(target));
        long cells = w.Navigation.CellsSearched, most = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            w.Step();
            // Keeps the largest growth of the running total in any one frame: going from 1000 to
            // 1400 to 1500 gives 400.
            most = Math.Max(most, w.Navigation.CellsSearched - cells);
            cells = w.Navigation.CellsSearched;
            // Fails if an agent waits for the new search to reach it, so the crowd must keep
            // walking while the search is unfinished.
            Assert.All(crowd, a => Assert.True(Flat(a.Velocity).Length() > 0.5f * a.Speed, $"an agent at {a.Transform.Position} stood still"));
        }
        // All of the crowd shares one new search, and no frame carries more than a slice of it.
        Assert.Equal(searches + 1, w.Navigation.FieldSearches);
        // The lower bound proves that searching took place in these frames; the upper one leaves a
        // frame up to twice the settle budget.
        Assert.InRange(most, 1, 2 * NavigationSystem.SettleBudget);
        Assert.True(w.Host.StepUntil(() => crowd.All(a => Vector3.Distance(a.Transform.Position, target) < 8f), 60 * 10),
            "the crowd did not reach the target's new place");
    }

    [Fact]
    public void Chasing_a_moving_target_over_a_set_map_allocates_nothing_per_frame()
    {
        var (w, crowd) = FarCrowd(60);
        using var world = w;
        // Frame is called on the navigation system alone and not through the host, so the bytes
        // counted are not mixed with those of the other systems.
        IEngineSystem navigation = w.Navigation;
        // Lives outside Chase, so the target goes on along its course from the warm-up into the
        // measured frames instead of starting over.
        int clock = 0;
        void Chase(int frames)
        {
            for (int f = 0; f < frames; f++, clock++)
            {
                var target = new Vector3(MathF.Sin(clock * 0.02f) * 10f, 0, MathF.Cos(clock * 0.013f) * 10f);
                // The whole crowd takes the target's place every 30 frames, as enemies sample the player's.
                if (clock % 30 == 0) foreach (var a in crowd) a.SetDestination(target);
                navigation.Frame(1f / 60f);
            }
        }
        // Warms up with four changes of destination, so that fields and lists have their size
        // before anything is counted.
        Chase(120);
        long bytes = AllocationCounting.LeastOfTwo(() => Chase(600));
        // One distance field of this map is about 800 KB; the bound leaves room for nothing of the kind.
        Assert.True(bytes < 16 * 1024, $"{bytes} bytes allocated over 600 frames of chasing");
        // Keeps the byte check from passing because nothing was searched. With 120 warm-up frames
        // and two stretches of 600 the crowd is sent on 44 times, so 20 searches is a modest
        // demand.
        Assert.True(w.Navigation.FieldSearches >= 20, $"only {w.Navigation.FieldSearches} searches");
    }

    [Fact]
    public void A_far_crowd_walks_on_without_a_pause_when_a_crate_in_the_middle_is_blown_away()
    {
        Engine.Physics.BoxCollider? crate = null;
        // The layout callback hands the collider out, so the test can destroy it later. The crate
        // covers -3 to 3 both ways, and the target at z = 4 lies one unit beyond its side.
        var (w, crowd) = FarCrowd(60, w => crate = w.Wall(0, 0, 6, 6));
        using var world = w;
        var map = w.Navigation.Map;
        var target = new Vector3(0, 0, 4);
        foreach (var a in crowd) Assert.True(a.SetDestination(target));
        Assert.True(w.Host.StepUntil(() => crowd.All(a => Flat(a.Velocity).Length() > 0.5f * a.Speed), 60 * 3));

        SceneObject.Destroy(crate!.SceneObject);
        w.Step(2);
        // The same map object has to be updated in place, and the middle must already be walkable
        // after these two steps.
        Assert.Same(map, w.Navigation.Map);
        Assert.True(map!.IsWalkable(Vector3.Zero));
        for (int frame = 0; frame < 20; frame++)
        {
            w.Step();
            // Agents may not drop below half speed while the paths take in the freed ground.
            Assert.All(crowd, a => Assert.True(Flat(a.Velocity).Length() > 0.5f * a.Speed, $"an agent at {a.Transform.Position} stood still"));
        }
        Assert.True(w.Host.StepUntil(() => crowd.All(a => Vector3.Distance(a.Transform.Position, target) < 8f), 60 * 10),
            "the crowd did not gather where the crate was");
    }
}
