using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Ostrel;

namespace Game.Tests.Gameplay;

public class CameraTests
{
    [Fact]
    public void The_camera_starts_at_the_offset_above_and_behind_the_player_and_eases_after_it()
    {
        using var stage = new HeroStage();
        var cam = stage.Camera.View.Transform;
        Assert.Equal(stage.PlayerTr.Position + new Vector3(0, 25, -15), cam.Position);

        // At 60 frames a second the camera closes a sixth of the gap each frame.
        stage.Play();
        // A jump of 6 units makes a sixth of the gap about 1 unit, far above the tolerance of
        // 0.01.
        stage.PlayerTr.Position += new Vector3(6, 0, 0);
        var before = cam.Position;
        stage.Step();
        Assert.Equal(before.X + (stage.PlayerTr.Position.X - before.X) / 6f, cam.Position.X, 0.01f);

        // With frames of a tenth of a second or longer it snaps to the target point.
        stage.Host.FrameSeconds = 0.1f;
        stage.PlayerTr.Position += new Vector3(0, 0, 5);
        stage.Step();
        Assert.Equal(stage.PlayerTr.Position + new Vector3(0, 25, -15), cam.Position);
    }

    [Fact]
    public void However_often_the_player_cell_changes_one_loop_eases_the_camera_towards_the_latest_player()
    {
        using var stage = new HeroStage();
        var cam = stage.Camera.View.Transform;
        var pm = stage.Camera.Pm;
        stage.Play();
        var decoy = new SceneObject("Decoy").Transform;
        decoy.Position = new Vector3(40, 0, 0);

        for (int round = 0; round < 3; round++)
        {
            // The last index, 39, is odd, so the cell ends on the real player after twenty visits
            // to the decoy. A loop left over from any write would ease the camera a second time or
            // pull it towards x = 40.
            for (int i = 0; i < 40; i++) stage.Player.Value = i % 2 == 0 ? decoy : stage.PlayerTr;
            stage.PlayerTr.Position += new Vector3(6, 0, 0);
            var before = cam.Position;
            stage.Step();
            // One easing a frame, a sixth of the gap, towards the player the cell holds last.
            Assert.Equal(before.X + (stage.PlayerTr.Position.X - before.X) / 6f, cam.Position.X, 0.01f);
            Assert.Equal(1, pm.FollowLoops);
        }

        // A player gone from the cell ends the loop; the next one starts it again.
        stage.Player.Value = null;
        stage.Step();
        Assert.Equal(0, pm.FollowLoops);
        stage.Player.Value = stage.PlayerTr;
        stage.Step(2);
        Assert.Equal(1, pm.FollowLoops);
        // Boarding must end the loop too, although the cell has not been emptied.
        stage.PlayerView.DoFinish();
        stage.Step();
        Assert.Equal(0, pm.FollowLoops);
    }

    [Fact]
    public void The_camera_halts_at_the_boarding_then_sails_with_the_boat_amid_confetti_that_is_gone_within_a_second()
    {
        using var stage = new HeroStage();
        var view = stage.Camera.View;
        stage.Play();
        stage.Step();
        Assert.All(view.confetty, c => Assert.False(c.ActiveSelf));

        stage.PlayerView.DoFinish();
        var held = view.Transform.Position;
        stage.StepSeconds(0.4);
        Assert.Equal(held, view.Transform.Position);
        Assert.All(view.confetty, c => Assert.False(c.ActiveSelf));

        // The boat sets sail: confetti, and the camera goes over to the boat and along with it.
        stage.StepSeconds(0.2);
        Assert.All(view.confetty, c => Assert.True(c.ActiveSelf));
        var flakes = view.confetty.Select(c => c.GetComponent<Engine.Particles.ParticleEffect>()!).ToArray();
        Assert.All(flakes, f => Assert.True(f.ParticleCount > 0));
        Assert.Contains(stage.Runtime.Rendering.Particles, p => p.Turned);
        stage.StepSeconds(1.0);
        Assert.All(flakes, f => Assert.Equal(0, f.ParticleCount));

        var boat = stage.Fight.boatTr.Value!;
        stage.StepSeconds(2.0);
        // The boat stands in the middle of the view, well clear of the top bar (the view is 50 degrees high).
        var toBoat = Vector3.Normalize(boat.Position - view.Transform.Position);
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(toBoat, view.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 8f, $"the boat is {off:0.0} degrees off the middle of the view");
        // The player is seated on the boat and the boat is well under way: the view frames it in the middle.
        Assert.True(Vector3.Distance(boat.Position, held - CameraPm.Offset) > 10f);
        stage.State.Value = GameState.PLAY;
        var sailing = view.Transform.Position;
        stage.StepSeconds(0.5);
        Assert.True(view.Transform.Position.Z > sailing.Z + 3f, "the camera stopped following the boat");
    }

    [Theory]
    [InlineData(true, DepthTextureMode.Depth | DepthTextureMode.MotionVectors)]
    [InlineData(false, DepthTextureMode.MotionVectors)]
    public void The_depth_flag_follows_the_setting_and_leaves_the_other_flags_alone(bool renderDepth, DepthTextureMode expected)
    {
        using var stage = new HeroStage();
        var view = stage.Camera.View;
        var camera = view.GetComponent<Camera>()!;
        // Both flags are set beforehand, so the false row shows Depth being taken away while
        // MotionVectors stays.
        camera.DepthTextureMode = DepthTextureMode.Depth | DepthTextureMode.MotionVectors;
        view.RenderDepth = renderDepth;
        view.SetCameraDepth();
        Assert.Equal(expected, camera.DepthTextureMode);
    }
}
