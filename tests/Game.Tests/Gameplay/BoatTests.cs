/*
 * Follows the end of a level: the finish zone opens, the player walks in, everyone is seated on
 * the boat and the boat sails away. Level builds a stage with a fixed finish and boat place and
 * the friends a test asks for. The tests either walk the player into the zone or call DoFinish to
 * board directly, then step frames and read the game state, the positions and the collider.
 */
using System.Numerics;
using Engine.Physics;
using Ostrel.Boat;
using Ostrel.Content;
using Ostrel.Player;

namespace Game.Tests.Gameplay;

public class BoatTests
{
    private static readonly Vector3 FinishAt = new(0, 0, 20);

    /// <summary>
    /// Called without friends it makes a level whose zone is open from the start, which tests of
    /// boarding alone rely on.
    /// </summary>
    private static HeroStage Level(params LevelContainer.Friend[] friends) => new(new LevelContainer
    {
        Friends = friends,
        finish = FinishAt,
        boatPlace = new Vector3(0, 0, 28.5f),
    });

    [Fact]
    public void The_finish_stays_solid_while_a_friend_waits_and_opens_in_the_frame_of_the_last_rescue()
    {
        using var stage = Level(HeroStage.Friend(1f, 0), HeroStage.Friend(10f, 0));
        var finish = stage.Find<FinishView>();
        var box = finish.GetComponent<BoxCollider>()!;
        stage.Play();
        // Long enough to rescue the friend 1 unit away, while the one at 10 units still waits and
        // keeps the zone shut.
        stage.StepSeconds(0.3);
        Assert.True(stage.LevelPm.Friends[0].Pm.Activated);
        Assert.False(box.IsTrigger);
        Assert.DoesNotContain(finish.Transform, stage.LevelPm.FriendsToSearch.Value);

        // The solid zone stops a player running into it.
        stage.PlayerTr.Position = FinishAt + new Vector3(0, 0, -4);
        stage.HoldStick(new Vector2(0, 1));
        stage.StepSeconds(1.0);
        // The player starts 4 units before the centre and pushes towards it for a second, yet must
        // still be more than 2 units short of it.
        Assert.True(stage.PlayerTr.Position.Z < FinishAt.Z - 2f);
        Assert.Equal(GameState.PLAY, stage.State.Value);

        // The last friend: the zone opens inside that very sampling pass and becomes the next place to visit.
        stage.HoldStick(Vector2.Zero);
        stage.PlayerTr.Position = new Vector3(9f, 0, 0);
        // Stepping ends with the frame in which the friend becomes activated and no frame follows,
        // so the checks below hold for that very frame.
        stage.StepUntil(() => stage.LevelPm.Friends[1].Pm.Activated, 20);
        Assert.True(box.IsTrigger);
        Assert.True(finish.Ready);
        Assert.Equal(new[] { finish.Transform }, stage.LevelPm.FriendsToSearch.Value);
    }

    [Fact]
    public void Without_friends_the_zone_is_open_from_the_start_and_walking_in_boards_the_boat()
    {
        using var stage = Level();
        var finish = stage.Find<FinishView>();
        Assert.True(finish.GetComponent<BoxCollider>()!.IsTrigger);
        stage.Play();
        stage.PlayerTr.Position = FinishAt + new Vector3(0, 0, -4);
        stage.HoldStick(new Vector2(0, 1));
        Assert.True(stage.StepUntil(() => stage.State.Value == GameState.OnBOAT, 120));
        Assert.False(stage.PlayerView.activated);
        // The stick is still held forward here, so the walking value must have been cleared by
        // boarding.
        Assert.Equal(0f, stage.PlayerView.anim!.GetFloat("ver"));
    }

    [Fact]
    public void Boarding_seats_the_player_and_every_friend_in_level_order_on_the_boat()
    {
        using var stage = Level(HeroStage.Friend(1f, 0), HeroStage.Friend(-1f, 0.5f), HeroStage.Friend(0.5f, -1f));
        var boat = stage.Find<BoatView>();
        stage.Play();
        stage.StepSeconds(0.3);
        Assert.All(stage.LevelPm.Friends, f => Assert.True(f.Pm.Activated));

        stage.PlayerView.DoFinish();

        Assert.Equal(GameState.OnBOAT, stage.State.Value);
        Assert.Same(boat.Transform, stage.PlayerTr.Parent);
        // Place 0 belongs to the player and friend i takes place i + 1, so three friends need four
        // places.
        Assert.Equal(boat.places[0].Position, stage.PlayerTr.Position);
        for (int i = 0; i < 3; i++)
        {
            var friend = stage.LevelPm.Friends[i].View.Transform;
            Assert.Same(boat.Transform, friend.Parent);
            Assert.Equal(boat.places[i + 1].Position, friend.Position);
        }
        Assert.True(boat.fx!.ActiveSelf);
    }

    [Fact]
    public void The_boat_sails_500_ms_after_boarding_and_FINISH_comes_2000_ms_after_it_set_sail_about_20_units_out()
    {
        using var stage = Level();
        var boat = stage.Find<BoatView>();
        int departures = 0;
        // Counts departures for the whole test; the final check uses it to show that the boat set
        // sail only once.
        using var _ = stage.Fight.goAway.Subscribe(() => departures++);
        stage.Play();
        stage.Step();
        var dock = boat.Transform.Position;
        Assert.Equal(stage.Level.boatPosition, dock);

        double entered = stage.Now;
        stage.PlayerView.DoFinish();
        stage.StepSeconds(0.45);
        Assert.Equal(0, departures);
        Assert.Equal(dock, boat.Transform.Position);

        stage.StepUntil(() => departures > 0, 10);
        double sailed = stage.Now;
        // Time is seen only at frame ends, so the upper bound allows one and a half frames of 1/60
        // s: 0.525 s at most. The small slack below covers rounding.
        Assert.InRange(sailed - entered, 0.5 - 1e-4, 0.5 + 1.5 / 60);

        stage.StepUntil(() => stage.State.Value == GameState.FINISH, 200);
        // Measured from the departure and not from boarding, with the same frame allowance.
        Assert.InRange(stage.Now - sailed, 2.0 - 1e-4, 2.0 + 1.5 / 60);
        var travelled = boat.Transform.Position - dock;
        Assert.Equal(20f, travelled.Z, 0.5f);
        Assert.Equal(0f, travelled.X, 0.001f);
        // The player rode along.
        Assert.True(Vector3.Distance(boat.places[0].Position, stage.PlayerTr.Position) < 1e-3f);
        Assert.Equal(1, departures);
    }

    [Fact]
    public void A_collider_that_is_not_the_player_entering_the_open_zone_is_ignored()
    {
        using var stage = Level();
        stage.Play();
        // The zone is open in a level without friends, so only the tag and the missing player keep
        // this collider from ending the level.
        Dummy.At(FinishAt, tag: "Untagged");
        stage.StepSeconds(0.2);
        Assert.Equal(GameState.PLAY, stage.State.Value);
    }
}
