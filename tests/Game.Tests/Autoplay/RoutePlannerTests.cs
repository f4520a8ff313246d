/*
 * Checks the autoplay's route planning on small maps drawn as text, where S or s is the start, G
 * the goal, X a danger's centre and # closed ground. The first string is the row y = 0 and
 * positions are cell centres, so column 5 lies at x = 5.5. Plan fills a list with the walk from
 * start to goal, or to the nearest ground it can reach, and Heading then turns that walk into a
 * direction. The last tests check the distance to a danger's shape, on which the others rely.
 */
using System.Numerics;
using Ostrel.Autoplay;

namespace Game.Tests.Autoplay;

public sealed class RoutePlannerTests
{
    /// <summary>
    /// Turns each X into a hard danger of the given radius, which has no effect on maps without an
    /// X. Plan returning true does not mean the goal was reached: the unreachable goal test passes
    /// this assertion too, so tests check the last point themselves.
    /// </summary>
    private static (List<Vector2> Path, TextGrid Grid, List<Danger> Dangers, RoutePlanner Planner) Plan(float dangerRadius, params string[] rows)
    {
        var grid = new TextGrid(rows);
        var dangers = grid.FindAll('X').Select(x => Danger.At(x, dangerRadius, hard: true)).ToList();
        var planner = new RoutePlanner(grid);
        var path = new List<Vector2>();
        Assert.True(planner.Plan(grid.Find('S'), grid.Find('G'), dangers, path));
        return (path, grid, dangers, planner);
    }

    private static void AssertWalkable(TextGrid grid, List<Vector2> path)
    {
        foreach (var p in path) Assert.True(grid.Open((int)p.X, (int)p.Y), $"the walk crosses closed ground at {p}");
        // A diagonal step between cell centres is about 1.41 long and passes; skipping a cell
        // makes at least 2 and fails.
        for (int i = 1; i < path.Count; i++) Assert.True(Vector2.Distance(path[i - 1], path[i]) < 1.5f, "the walk jumps");
    }

    [Fact]
    public void On_open_ground_the_walk_is_straight_and_the_heading_points_at_the_goal()
    {
        var (path, grid, dangers, planner) = Plan(1f,
            "S.........G");
        // Eleven cells in the row give eleven points, so both the start and the goal are part of
        // the walk.
        Assert.Equal(11, path.Count);
        Assert.Equal(grid.Find('G'), path[^1]);
        Assert.Equal(Vector2.UnitX, planner.Heading(grid.Find('S'), path, dangers));
    }

    [Fact]
    public void The_walk_goes_through_the_gap_in_a_wall()
    {
        var (path, grid, _, _) = Plan(1f,
            "...........",
            "S....#....G",
            ".....#.....",
            ".....#.....",
            "...........");
        AssertWalkable(grid, path);
        Assert.Equal(grid.Find('G'), path[^1]);
        // Round the wall's end on one side or the other, never through it.
        Assert.Contains(path, p => (int)p.X == 5 && ((int)p.Y == 0 || (int)p.Y == 4));
    }

    [Theory]
    [InlineData(1.5f)]
    [InlineData(2.5f)]
    public void The_walk_keeps_out_of_a_blade_in_the_way(float radius)
    {
        // The blade sits in the middle row, at y = 4.5. Even with the radius 2.5 the two outermost
        // rows on each side stay free, at distances 3 and 4.
        var (path, grid, dangers, planner) = Plan(radius,
            "...............",
            "...............",
            "...............",
            "...............",
            "S......X......G",
            "...............",
            "...............",
            "...............",
            "...............");
        AssertWalkable(grid, path);
        Assert.Equal(grid.Find('G'), path[^1]);
        var blade = grid.Find('X');
        Assert.All(path, p => Assert.True(Vector2.Distance(p, blade) >= radius, $"{p} is inside the blade's reach"));
        // Straight at the goal would cut through the blade: the heading turns aside.
        var heading = planner.Heading(grid.Find('S'), path, dangers);
        // The map is symmetric, so either side will do and only the size of the sideways part is
        // checked.
        Assert.True(MathF.Abs(heading.Y) > 0.1f, $"heading {heading} goes through the blade");
    }

    [Fact]
    public void A_moving_blade_keeps_the_whole_rail_it_slides_along_out_of_the_walk()
    {
        var grid = new TextGrid(
            "...........",
            "...........",
            "...........",
            "S.........G",
            "...........",
            "...........",
            "...........");
        // A rail across the way from z = 2 to the far edge at x = 5, blade reach 0.8: the way round is by its low end.
        var rail = Danger.Segment(new Vector2(5.5f, 2f), new Vector2(5.5f, 7f), 0.8f, hard: true);
        var path = new List<Vector2>();
        new RoutePlanner(grid).Plan(grid.Find('S'), grid.Find('G'), [rail], path);
        Assert.Equal(grid.Find('G'), path[^1]);
        Assert.All(path, p => Assert.True(rail.Distance(p) >= 0.8f, $"{p} is on the rail"));
        // Only row 0 gets past: its centre at y = 0.5 is 1.5 from the rail's low end, while row 1
        // at y = 1.5 is just 0.5 away, inside the 0.8 reach. At the other end the rail runs to the
        // map's edge.
        Assert.Contains(path, p => p.Y < 0.5f + 0.01f);
    }

    [Fact]
    public void An_unreachable_goal_leads_to_the_nearest_ground_that_can_be_reached()
    {
        var (path, grid, _, _) = Plan(1f,
            "S.....#..G",
            "......#...",
            "......#...");
        AssertWalkable(grid, path);
        // The wall fills column 6 from edge to edge, so column 5 is as near to the goal as the
        // hero can come.
        Assert.Equal(5, (int)path[^1].X);
    }

    [Fact]
    public void A_hero_already_in_a_blades_reach_walks_out_of_it()
    {
        // The hero starts 1 from the blade with a reach of 2, so a planner that simply forbade
        // such cells would find no way at all. The first and last rows are exactly 2 away, which
        // counts as outside.
        var (path, grid, dangers, _) = Plan(2f,
            ".........",
            ".........",
            "...SX...G",
            ".........",
            ".........");
        Assert.Equal(grid.Find('G'), path[^1]);
        var blade = grid.Find('X');
        // Out of the reach soon, and never back in.
        int outside = path.FindIndex(p => Vector2.Distance(p, blade) >= 2f);
        // Index 0 is the start, still inside. The lower bound also fails the -1 that FindIndex
        // gives when the walk never gets out.
        Assert.InRange(outside, 1, 3);
        Assert.All(path.Skip(outside), p => Assert.True(Vector2.Distance(p, blade) >= 2f));
    }

    [Fact]
    public void A_soft_danger_is_walked_round_when_the_detour_is_short_but_does_not_block()
    {
        var grid = new TextGrid(
            ".........",
            ".........",
            "S...X...G",
            ".........",
            ".........");
        var planner = new RoutePlanner(grid);
        var enemy = Danger.At(grid.Find('X'), 1.6f, hard: false);
        var path = new List<Vector2>();
        planner.Plan(grid.Find('S'), grid.Find('G'), [enemy], path);
        Assert.Equal(grid.Find('G'), path[^1]);
        // Only the enemy's own cell must be avoided; the walk may still brush the edge of its
        // reach.
        Assert.DoesNotContain(grid.Find('X'), path);

        // With a single row there is no detour, so the walk must pass through the enemy to reach
        // the goal.
        var corridor = new TextGrid("S...X...G");
        var through = new List<Vector2>();
        new RoutePlanner(corridor).Plan(corridor.Find('S'), corridor.Find('G'), [Danger.At(corridor.Find('X'), 1.6f, hard: false)], through);
        Assert.Equal(corridor.Find('G'), through[^1]);
    }

    [Fact]
    public void A_bomb_landing_at_the_heros_feet_is_left_by_the_shortest_way_and_not_entered_again()
    {
        var (path, grid, dangers, planner) = Plan(4f,
            "...............",
            "...............",
            "...............",
            "...............",
            "......SX......G",
            "...............",
            "...............",
            "...............",
            "...............");
        Assert.Equal(grid.Find('G'), path[^1]);
        var bomb = dangers[0];
        int outside = path.FindIndex(p => !bomb.Contains(p));
        // Straight away from the bomb, the hero gets from distance 1 to the radius of 4 in three
        // steps; the bound of 6 leaves some slack.
        Assert.InRange(outside, 1, 6);
        Assert.All(path.Skip(outside), p => Assert.False(bomb.Contains(p), $"{p} is back in the blast"));
        // Standing inside the blast must still give a direction, as a zero heading would leave the
        // hero there.
        Assert.NotEqual(Vector2.Zero, planner.Heading(grid.Find('S'), path, dangers));
    }

    [Fact]
    public void A_planner_kept_over_a_grid_that_changes_plans_over_the_grid_as_it_is_now()
    {
        var grid = new TextGrid(
            "S....#....G",
            ".....#.....",
            ".....#.....");
        var planner = new RoutePlanner(grid);
        var path = new List<Vector2>();
        planner.Plan(grid.Find('S'), grid.Find('G'), [], path);
        // The wall is column 5, whose near edge is x = 5, so the walk has to end on the start's
        // side.
        Assert.True(path[^1].X < 5, "the wall is walked through");

        // The wall opens at the bottom: the same planner finds the way through.
        grid.Set(5, 0, '.');
        planner.Plan(grid.Find('S'), grid.Find('G'), [], path);
        Assert.Equal(grid.Find('G'), path[^1]);
        AssertWalkable(grid, path);

        // And closes again, a cell further up open instead: the old gap is not walked through.
        grid.Set(5, 0, '#');
        grid.Set(5, 2, '.');
        planner.Plan(grid.Find('S'), grid.Find('G'), [], path);
        Assert.Equal(grid.Find('G'), path[^1]);
        // The check reads the grid as it is now, so a walk kept from the earlier plan would fail
        // on the closed cell (5, 0).
        AssertWalkable(grid, path);
    }

    /// <summary>
    /// The number counts the closed cells between the start and open ground, without the start's
    /// own, which is closed too. In the first row the hero at (7, 1) crosses (6, 1) to reach (5,
    /// 1), so 1; in the second it goes from y = 4 over 3 and 2 to 1, so 2.
    /// </summary>
    public static TheoryData<string, string[], int, Vector2> PushedOffTheGround => new()
    {
        // Squeezed between a shore barrier (the bottom row) and a rock: out by the one closed cell west, not along the barrier east.
        { "between a barrier and a rock", ["################", "......#s########", "......####......", "......####......", "...........G...."], 1, -Vector2.UnitX },
        // Over the sea past the shore: back across two closed rows onto the island, whichever way the goal lies.
        { "past the shore", ["G.........", "..........", "##########", "##########", "######s###"], 2, -Vector2.UnitY },
    };

    [Theory]
    [MemberData(nameof(PushedOffTheGround))]
    public void A_hero_pushed_off_the_walkable_ground_walks_back_onto_it_by_the_shortest_way_and_then_on_to_the_goal(string where, string[] rows, int closedCells, Vector2 way)
    {
        var grid = new TextGrid(rows);
        var planner = new RoutePlanner(grid);
        var path = new List<Vector2>();
        var start = grid.Find('s');
        Assert.True(planner.Plan(start, grid.Find('G'), [], path));

        Assert.Equal(grid.Find('G'), path[^1]);
        // The start, then the fewest closed cells there are between it and open ground.
        Assert.Equal(1 + closedCells, path.FindIndex(p => grid.Open((int)p.X, (int)p.Y)));
        // Closed ground is only left, never entered again.
        AssertWalkable(grid, path.Skip(1 + closedCells).ToList());
        // 0.7 is just under the cosine of 45 degrees (0.707), so a diagonal way out still passes.
        Assert.True(Vector2.Dot(planner.Heading(start, path, []), way) > 0.7f, $"{where}: the heading does not lead out");
    }

    /// <summary>
    /// Distances run to the shape itself and leave the reach out: the point case gives 5 for (3,
    /// 4), not 4. A box takes its centre, long axis, half length, half width and reach, so (5, 5)
    /// is 5 - 2 = 3 and 5 - 1 = 4 off the corner, which makes 5. Turned a quarter, the half length
    /// of 2 points along y, and (0, 3) is 1 away instead of 2.
    /// </summary>
    public static TheoryData<string, Danger, Vector2, float> Distances => new()
    {
        { "a point", Danger.At(Vector2.Zero, 1f, true), new(3, 4), 5f },
        { "beside a segment", Danger.Segment(new(-2, 0), new(2, 0), 1f, true), new(1, 3), 3f },
        { "past a segment's end", Danger.Segment(new(-2, 0), new(2, 0), 1f, true), new(5, 4), 5f },
        { "inside a box", new Danger(Vector2.Zero, Vector2.UnitX, 2f, 1f, 0.5f, true), new(1.5f, -0.5f), 0f },
        { "beside a box's long side", new Danger(Vector2.Zero, Vector2.UnitX, 2f, 1f, 0.5f, true), new(0, 3), 2f },
        { "off a box's corner", new Danger(Vector2.Zero, Vector2.UnitX, 2f, 1f, 0.5f, true), new(5, 5), 5f },
        { "a box turned a quarter", new Danger(Vector2.Zero, Vector2.UnitY, 2f, 1f, 0.5f, true), new(0, 3), 1f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distance_to_a_danger_is_measured_to_its_shape(string because, Danger danger, Vector2 point, float expected)
    {
        Assert.True(MathF.Abs(expected - danger.Distance(point)) < 1e-4f, $"{because}: {danger.Distance(point)}");
    }
}
