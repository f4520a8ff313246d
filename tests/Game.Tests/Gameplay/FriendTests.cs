using System.Numerics;
using Engine.Navigation;
using Ostrel.Content;
using Ostrel.Player;

namespace Game.Tests.Gameplay;

public class FriendTests
{
    private static HeroStage WithFriends(params LevelContainer.Friend[] friends) => new(new LevelContainer
    {
        Friends = friends,
        finish = new Vector3(0, 0, 40),
        boatPlace = new Vector3(0, 0, 48.5f),
    });

    public static TheoryData<float, bool> RescueDistances => new()
    {
        { 1.5f, true },
        { 1.99f, true },
        { 2f, false },
        { 2.5f, false },
    };

    [Theory]
    [MemberData(nameof(RescueDistances))]
    public void A_friend_is_rescued_only_strictly_within_2_units(float distance, bool rescued)
    {
        using var stage = WithFriends(HeroStage.Friend(distance, 0));
        stage.Play();
        stage.StepSeconds(0.5);
        Assert.Equal(rescued, stage.LevelPm.Friends[0].Pm.Activated);
    }

    [Fact]
    public void The_distance_is_sampled_every_100_ms_from_the_start_of_play_and_never_before()
    {
        using var stage = WithFriends(HeroStage.Friend(1.5f, 0));
        stage.State.Value = GameState.START;
        stage.StepSeconds(1.0);
        var friend = stage.LevelPm.Friends[0];
        Assert.False(friend.Pm.Activated);

        stage.State.Value = GameState.PLAY;
        Assert.True(friend.Pm.Activated); // the first sample is taken at once

        // A friend out of reach is looked at again only 100 ms later: walking through between samples goes unseen.
        using var late = WithFriends(HeroStage.Friend(3f, 0));
        late.Play();
        late.Step();
        late.PlayerTr.Position = new Vector3(2f, 0, 0);
        late.Step(3);
        late.PlayerTr.Position = Vector3.Zero;
        late.StepSeconds(0.5);
        Assert.False(late.LevelPm.Friends[0].Pm.Activated);
        late.PlayerTr.Position = new Vector3(2f, 0, 0);
        late.StepSeconds(0.11);
        Assert.True(late.LevelPm.Friends[0].Pm.Activated);
    }

    [Fact]
    public void A_rescue_takes_the_friend_off_the_places_to_visit_and_rides_it_offset_under_the_player()
    {
        using var stage = WithFriends(HeroStage.Friend(1.5f, 0), HeroStage.Friend(-10, 10));
        int found = 0;
        using var _ = stage.LevelPm.friendsFound.Subscribe(() => found++);
        var first = stage.LevelPm.Friends[0].View.Transform;
        Assert.Contains(first, stage.LevelPm.FriendsToSearch.Value);

        stage.Play();
        Assert.Equal(1, found);
        Assert.DoesNotContain(first, stage.LevelPm.FriendsToSearch.Value);
        Assert.False(stage.LevelPm.Friends[0].View.ring!.ActiveSelf);
        Assert.True(stage.LevelPm.Friends[1].View.ring!.ActiveSelf);

        // 100 ms later the routine that found it puts it under the player, shifted by (-1, 0, +1).
        stage.StepSeconds(0.12);
        Assert.Same(stage.PlayerTr, first.Parent);
        var offset = first.LocalPosition;
        Assert.Equal(new Vector3(1.5f - 1f, 0f, 1f), offset);
        stage.StepSeconds(0.5);
        Assert.Equal(1, found);
    }

    public static TheoryData<float, bool, bool> FollowDistances => new()
    {
        // distance after the player jumps away, carried by the player, put onto the player
        { 3f, true, false },
        { 5f, false, false },
        { 16f, true, true },
    };

    [Theory]
    [MemberData(nameof(FollowDistances))]
    public void A_following_friend_rides_within_4_units_walks_farther_and_is_put_back_beyond_15(float distance, bool carried, bool onPlayer)
    {
        using var stage = WithFriends(HeroStage.Friend(1f, 0));
        stage.Play();
        stage.StepSeconds(0.3);
        var friend = stage.LevelPm.Friends[0].View;
        Assert.Same(stage.PlayerTr, friend.Transform.Parent);

        // Take the friend off and put it at the distance, as if the player had run away from it.
        friend.Transform.SetParent(null, worldPositionStays: true);
        friend.Transform.Position = stage.PlayerTr.Position + new Vector3(distance, 0, 0);
        stage.Step();

        Assert.Equal(carried, friend.Transform.Parent == stage.PlayerTr);
        var agent = friend.GetComponent<NavAgent>()!;
        Assert.Equal(!carried, !agent.IsStopped);
        if (onPlayer) Assert.Equal(stage.PlayerTr.Position, friend.Transform.Position);
        if (!carried)
        {
            stage.StepSeconds(0.5);
            Assert.True(Vector3.Distance(friend.Transform.Position, stage.PlayerTr.Position) < distance - 1f);
        }
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void A_carried_friend_never_stands_off_the_walkable_ground_when_the_player_runs_along_the_shore(float x, float z)
    {
        using var stage = WithFriends(HeroStage.Friend(1.5f, 0));
        stage.Play();
        stage.StepSeconds(0.3);
        var friend = stage.LevelPm.Friends[0].View.Transform;
        Assert.Same(stage.PlayerTr, friend.Parent);

        // The player at the very edge of the island, the friend's offset pointing out over the water.
        var edge = new Vector3(x, 0, z) * (HeroStage.IslandHalf - 0.8f);
        friend.LocalPosition = new Vector3(x, 0, z) * 2.5f;
        stage.PlayerTr.Position = edge;
        Assert.False(stage.Runtime.Navigation.IsWalkable(friend.Position), "the fixture puts the friend over the water");
        for (int f = 0; f < 30; f++)
        {
            stage.Step();
            Assert.True(stage.Runtime.Navigation.IsWalkable(friend.Position), $"frame {f}: the friend stands at {friend.Position}, off the ground");
        }
        Assert.Same(stage.PlayerTr, friend.Parent);
        Assert.True(Vector3.Distance(friend.Position, stage.PlayerTr.Position) < FriendView.CarryDistance);
    }

    [Fact]
    public void A_rescued_friend_picks_one_target_per_125_ms_tick_and_fires_only_within_20_units()
    {
        using var stage = WithFriends(HeroStage.Friend(1f, 0));
        // The friend rides at (0, 0, 1): 17 units from the first target (beyond the player's gun), 25 from the second.
        var inRange = Dummy.At(new Vector3(0, 0, 18));
        var beyond = Dummy.At(new Vector3(0, 0, 26));
        stage.OfferTargets(inRange, beyond);
        stage.Play();
        stage.StepSeconds(0.01);
        double start = stage.Now;
        stage.StepSeconds(2.0);

        Assert.Empty(beyond.Hits);
        Assert.NotEmpty(inRange.Hits);
        // At most one shot per tick: 16 ticks in 2 s, about half of them on the near target.
        Assert.InRange(inRange.Hits.Count, 2, 16);
        Assert.All(inRange.Hits, h => Assert.Equal((false, Weapon.gun), (h.Explo, h.Weapon)));
        // Ticks and shots fall on frames, so two shots lie at least a tick less one frame apart.
        for (int i = 1; i < inRange.Hits.Count; i++) Assert.True(inRange.Hits[i].Time - inRange.Hits[i - 1].Time >= 0.125 - 1.0 / 60 - 1e-6);
        // The first tick is 125 ms after the rescue; the bullet covers 17 units at 55 per second.
        Assert.True(inRange.Hits[0].Time - start >= 0.125 + 17.0 / 55 - 1.0 / 60);
    }

    [Fact]
    public void A_friend_makes_its_one_bullet_at_the_rescue_and_reuses_it_for_every_shot()
    {
        using var stage = WithFriends(HeroStage.Friend(1f, 0));
        var target = Dummy.At(new Vector3(1, 0, 8));
        stage.OfferTargets(target);
        stage.Play();
        var bullet = stage.LevelPm.Friends[0].Pm.ShootingBullet;
        Assert.NotNull(bullet);
        stage.Step();
        int objects = stage.ObjectCount();
        stage.StepSeconds(1.5);
        Assert.True(target.Hits.Count >= 3);
        Assert.Same(bullet, stage.LevelPm.Friends[0].Pm.ShootingBullet);
        Assert.Equal(objects, stage.ObjectCount());
    }

    [Fact]
    public void At_the_boat_a_friend_lets_go_of_the_player_but_keeps_firing()
    {
        using var stage = WithFriends(HeroStage.Friend(1f, 0));
        stage.Play();
        stage.StepSeconds(0.3);
        var friend = stage.LevelPm.Friends[0].View;

        stage.State.Value = GameState.OnBOAT;
        Assert.False(friend.activated);
        Assert.False(friend.GetComponent<NavAgent>()!.Enabled);
        Assert.False(friend.anim!.Enabled);
        Assert.NotSame(stage.PlayerTr, friend.Transform.Parent);

        var target = Dummy.At(friend.Transform.Position + new Vector3(0, 0, 6));
        stage.OfferTargets(target);
        stage.StepSeconds(1.0);
        Assert.NotEmpty(target.Hits);
    }
}
