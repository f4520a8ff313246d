/*
 * Tears a running level down while a death timer and shots are pending, then checks that its
 * objects are gone and that nothing fires afterwards. References are collected before the
 * teardown, since they are what the later checks examine.
 */
using System.Numerics;
using Ostrel;
using Ostrel.Boat;
using Ostrel.Content;
using Ostrel.Player;

namespace Game.Tests.Gameplay;

public class TeardownTests
{
    [Fact]
    public void Tearing_a_level_down_takes_every_hero_object_with_it_and_leaves_no_timer_behind()
    {
        using var stage = new HeroStage(new LevelContainer
        {
            Friends = [HeroStage.Friend(1f, 0), HeroStage.Friend(12f, 0)],
            finish = new Vector3(0, 0, 20),
            boatPlace = new Vector3(0, 0, 28.5f),
        });
        var target = Dummy.At(new Vector3(0, 0, 8));
        stage.OfferTargets(target);
        stage.Play();
        stage.StepSeconds(0.5);
        Assert.True(stage.LevelPm.Friends[0].Pm.Activated);

        // A death timer and a shot in flight are pending when the level goes.
        stage.Fight.hurtPlayer.Notify(1f);
        // Long enough to be under way, but far short of the 3000 ms after which a death changes
        // the state.
        stage.StepSeconds(0.1);
        var friendBullet = stage.LevelPm.Friends[0].Pm.ShootingBullet!;
        var playerBullet = stage.PlayerEntity.Pm.ShootingBullet!;
        var views = new Engine.Scene.SceneComponent[] { stage.PlayerView, stage.LevelPm.Friends[0].View, stage.LevelPm.Friends[1].View, stage.Find<BoatView>(), stage.Find<FinishView>(), stage.Camera.View };
        int hits = target.Hits.Count;

        stage.TearDown();
        stage.Step();

        Assert.All(views, v => Assert.False(v.SceneObject.Exists));
        Assert.False(friendBullet.SceneObject.Exists);
        Assert.False(playerBullet.SceneObject.Exists);
        // Outlasts the death timer: had it survived, the state would now be PREGAMEOVER, and a
        // surviving bullet could have added a hit.
        stage.StepSeconds(3.5);
        Assert.Equal(GameState.PLAY, stage.State.Value);
        Assert.Equal(hits, target.Hits.Count);
    }
}
