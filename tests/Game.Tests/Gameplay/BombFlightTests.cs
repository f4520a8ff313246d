using System.Numerics;
using Ostrel.Enemies;

namespace Game.Tests.Gameplay;

public class BombFlightTests
{
    // start, end, expected apex height
    public static TheoryData<Vector3, Vector3, float> Arcs => new()
    {
        { new Vector3(0, 2, 0), new Vector3(0, 0, 30), 30 * 0.125f }, // far: an eighth of the distance
        { new Vector3(0, 2, 0), new Vector3(3, 0, 4), 2 + 4 }, // near: four above the hand
        { new Vector3(0, 2, 0), new Vector3(0, 9, 5), 9 + 2 }, // a target above the apex: two above it
        { new Vector3(0, 1, 0), new Vector3(0, 1, 0), 1 + 4 }, // straight up and down
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void A_bomb_rises_to_its_apex_and_comes_down_on_the_target(Vector3 start, Vector3 end, float apex)
    {
        var plan = BombFlight.Plan(start, end, EnemyView.BombGravity);
        Assert.Equal(apex, plan.Apex, 3);

        // Frame by frame at 60 per second, as the thrower flies it.
        var at = start;
        float t = 0, highest = start.Y;
        const float dt = 1f / 60f;
        while (t < plan.Time)
        {
            at += plan.Step(t, dt);
            t += dt;
            highest = MathF.Max(highest, at.Y);
        }

        Assert.True(Vector3.Distance(at, end) < 0.6f, $"lands at {at}, aimed at {end}");
        // Stepping by the speed at the start of each frame overshoots the apex a little.
        Assert.InRange(highest, apex - 0.1f, apex + 0.35f);
    }
}
