/*
 * Checks where the player's guide arrow points by running a HeroStage for a few frames and reading
 * the arrow node's direction in world space. One theory places a lone friend nearer or farther
 * than 2 units; the fact follows the arrow from the last rescue to its disappearance at boarding.
 * Directions are compared as unit vectors on the ground plane.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;

namespace Game.Tests.Gameplay;

public class ArrowTests
{
    private static Vector3 Heading(Transform arrow)
    {
        // The arrow graphic points along the node's +Y, which lies flat once the node is pitched by 90 degrees.
        var d = arrow.TransformDirection(Vector3.UnitY);
        return d;
    }

    /// <summary>
    /// The first two friends lie along the unit direction (0.6, 0.8), at 1.5 and 2.5 units, on
    /// either side of the limit of 2. The third is 10 units away on the opposite side.
    /// </summary>
    public static TheoryData<float, float, bool> Friends => new()
    {
        // friend x, z, the arrow turns to it
        { 1.5f * 0.6f, 1.5f * 0.8f, false },
        { 2.5f * 0.6f, 2.5f * 0.8f, true },
        { -8f, -6f, true },
    };

    [Theory]
    [MemberData(nameof(Friends))]
    public void The_arrow_lies_flat_and_turns_to_a_friend_more_than_2_units_away(float x, float z, bool turns)
    {
        using var stage = new HeroStage(new LevelContainer
        {
            Friends = [HeroStage.Friend(x, z)],
            finish = new Vector3(0, 0, 30),
            boatPlace = new Vector3(0, 0, 38.5f),
        });
        var arrow = stage.PlayerEntity.Arrow.Node!;
        var before = Heading(arrow);
        stage.Step(2);

        var heading = Heading(arrow);
        Assert.Equal(0f, heading.Y, 0.001f);
        // For a friend that is too near, the arrow must keep the heading it had before the steps.
        var expected = turns ? Vector3.Normalize(new Vector3(x, 0, z)) : before;
        Assert.Equal(expected.X, heading.X, 0.01f);
        Assert.Equal(expected.Z, heading.Z, 0.01f);
    }

    [Fact]
    public void The_arrow_points_at_the_finish_after_the_last_rescue_and_is_gone_from_boarding_on()
    {
        using var stage = new HeroStage(new LevelContainer
        {
            Friends = [HeroStage.Friend(1f, 0)],
            finish = new Vector3(-12, 0, 16),
            boatPlace = new Vector3(-12, 0, 24.5f),
        });
        var arrow = stage.PlayerEntity.Arrow.Node!;
        stage.Play();
        stage.Step(2);
        var heading = Heading(arrow);
        // The with expression binds tighter than the minus, so only the player's height is set to
        // zero before subtracting and the result is level.
        var toFinish = Vector3.Normalize(new Vector3(-12, 0, 16) - stage.PlayerTr.Position with { Y = 0 });
        Assert.Equal(toFinish.X, heading.X, 0.02f);
        Assert.Equal(toFinish.Z, heading.Z, 0.02f);
        Assert.True(arrow.SceneObject.ActiveInHierarchy);

        stage.PlayerView.DoFinish();
        Assert.False(arrow.SceneObject.ActiveSelf);
        // Later frames must not switch the arrow on again.
        stage.StepSeconds(0.3);
        Assert.False(arrow.SceneObject.ActiveSelf);
    }
}
