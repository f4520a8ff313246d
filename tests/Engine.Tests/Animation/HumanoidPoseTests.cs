/*
 * Checks the humanoid's blend, clips and controllers by what they do to the bones. The blend test
 * weighs its clips directly, without a world. The others build a body in an AnimWorld, set
 * animator parameters, step the host, and then read bone transforms, state names or event counts.
 * Where a pose is measured, the world first runs for a while so that the state has been entered.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Scene;

namespace Engine.Tests.Animation;

public class HumanoidPoseTests
{
    [Theory]
    [InlineData(0f, 0f, "Ready", 1f)]
    [InlineData(0f, 1f, "RunAimForward", 1f)]
    [InlineData(0f, -1f, "RunAimBack", 1f)]
    [InlineData(1f, 0f, "StrafeAimRight", 1f)]
    [InlineData(-1f, 0f, "StrafeAimLeft", 1f)]
    [InlineData(0.5f, 0f, "StrafeAimRight", 0.5f)]
    [InlineData(0.5f, 0f, "Ready", 0.5f)]
    [InlineData(0.7071f, 0.7071f, "RunAimForward", 0.5f)]
    [InlineData(0.7071f, 0.7071f, "StrafeAimRight", 0.5f)]
    [InlineData(0f, 3f, "RunAimForward", 1f)]
    [InlineData(-0.3f, -0.3f, "Ready", 0.4f)]
    public void The_run_blend_weighs_its_clips_by_hor_and_ver(float hor, float ver, string clip, float weight)
    {
        var blend = HumanoidClips.CreateAimedRunBlend();
        // One weight per child, in the order of blend.Children.
        Span<float> weights = stackalloc float[blend.Children.Count];
        blend.Weigh(new Vector2(hor, ver), weights);

        float sum = 0f;
        foreach (var w in weights) sum += w;
        Assert.Equal(1f, sum, 3);
        // Stays -1 if no child has the clip's name, and the lookup below then throws, so a
        // misspelt name cannot pass.
        int index = -1;
        for (int i = 0; i < blend.Children.Count; i++)
        {
            if (blend.Children[i].Clip.Name == clip) index = i;
        }
        Assert.Equal(weight, weights[index], 2);
    }

    /// <summary>How far the left thigh swings forward-back and sideways over two seconds of play.</summary>
    private static (float Forward, float Sideways) LegSwing(AnimWorld world, Animator animator, HumanoidRig rig)
    {
        float minZ = float.MaxValue, maxZ = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        // Steps the whole world, so other animators in it advance by the same 120 frames.
        for (int i = 0; i < 120; i++)
        {
            world.Host.Step();
            // Turns a unit vector pointing down by the thigh's local rotation. The result is the
            // end of a leg of length one, so neither the body's own movement nor the knee affects
            // the measured swing.
            var foot = Vector3.Transform(-Vector3.UnitY, rig[HumanoidBone.LegL].LocalRotation);
            minZ = MathF.Min(minZ, foot.Z);
            maxZ = MathF.Max(maxZ, foot.Z);
            minX = MathF.Min(minX, foot.X);
            maxX = MathF.Max(maxX, foot.X);
        }
        return (maxZ - minZ, maxX - minX);
    }

    [Theory]
    [InlineData(0f, 1f, true, false)]
    [InlineData(0f, -1f, true, false)]
    [InlineData(1f, 0f, false, true)]
    [InlineData(-1f, 0f, false, true)]
    [InlineData(0f, 0f, false, false)]
    public void The_legs_run_the_way_hor_and_ver_point(float hor, float ver, bool swingsForward, bool swingsSideways)
    {
        using var world = new AnimWorld();
        var (animator, rig) = world.Humanoid(HumanoidClips.CreateRunnerController());
        animator.SetTrigger("go");
        animator.SetFloat("hor", hor);
        animator.SetFloat("ver", ver);
        // Gives the change to the move state time to finish, so the swing is measured in that
        // state alone.
        world.Host.StepSeconds(0.5);
        Assert.Equal(HumanoidClips.MoveState, animator.CurrentStateName);

        var (forward, sideways) = LegSwing(world, animator, rig);

        // Comparing with the flag checks both ways: a sideways run must also stay below the limit
        // forward, and standing still must stay below both.
        Assert.Equal(swingsForward, forward > 0.5f);
        Assert.Equal(swingsSideways, sideways > 0.5f);
    }

    [Fact]
    public void Half_a_push_on_the_stick_steps_slower_and_shorter_than_a_full_one()
    {
        using var world = new AnimWorld();
        var (full, fullRig) = world.Humanoid(HumanoidClips.CreateRunnerController());
        var (half, halfRig) = world.Humanoid(HumanoidClips.CreateRunnerController());
        foreach (var (a, v) in new[] { (full, 1f), (half, 0.5f) })
        {
            a.SetTrigger("go");
            a.SetFloat("ver", v);
        }
        world.Host.StepSeconds(0.5);
        // Both start values are taken before either swing is measured. The two LegSwing calls run
        // one after the other, so each animator plays the same 240 frames before the strides are
        // compared.
        float fullStart = full.NormalizedTime, halfStart = half.NormalizedTime;

        var (fullSwing, _) = LegSwing(world, full, fullRig);
        var (halfSwing, _) = LegSwing(world, half, halfRig);

        Assert.True(halfSwing < fullSwing * 0.75f, $"half {halfSwing} vs full {fullSwing}");
        // Over the same stretch of time the half push completed fewer strides.
        Assert.True(half.NormalizedTime - halfStart < (full.NormalizedTime - fullStart) * 0.8f);
    }

    public static TheoryData<string> DyingCases() => new() { "runner idle", "runner running", "enemy chasing", "enemy throwing" };

    [Theory]
    [MemberData(nameof(DyingCases))]
    public void Die_ends_lying_on_the_ground_and_stays_there(string situation)
    {
        using var world = new AnimWorld();
        var controller = situation.StartsWith("runner") ? HumanoidClips.CreateRunnerController() : HumanoidClips.CreateEnemyController(HumanoidAttack.Throw, releaseEvent: null);
        var (animator, rig) = world.Humanoid(controller);
        // "runner idle" matches no case and keeps the controller's default parameters.
        switch (situation)
        {
            case "runner running":
                animator.SetTrigger("go");
                animator.SetFloat("ver", 1f);
                break;
            case "enemy chasing":
                animator.SetInteger("move", 1);
                break;
            case "enemy throwing":
                animator.SetInteger("move", 2);
                break;
        }
        world.Host.StepSeconds(0.8);
        // Shows that the low head further down comes from dying and not from a body that never
        // stood up.
        Assert.True(rig[HumanoidBone.Head].Position.Y > 1.4f, "standing before");

        animator.SetTrigger("die");
        world.Host.StepSeconds(2);
        // ToArray fixes the positions at this moment. A lazy query would be read again after the
        // next steps and would compare the later pose with itself.
        var lying = rig.Renderers.Select(r => r.Transform.Position).ToArray();

        Assert.Equal(HumanoidClips.DieState, animator.CurrentStateName);
        Assert.InRange(rig[HumanoidBone.Head].Position.Y, 0f, 0.45f);
        Assert.InRange(rig[HumanoidBone.Hips].Position.Y, 0f, 0.35f);
        world.Host.StepSeconds(3);
        var later = rig.Renderers.Select(r => r.Transform.Position).ToArray();
        for (int i = 0; i < lying.Length; i++) Assert.True(Vector3.Distance(lying[i], later[i]) < 1e-4f, rig.Renderers[i].Name);
    }

    [Fact]
    public void The_throw_calls_the_method_of_the_thrower_at_each_release()
    {
        using var world = new AnimWorld();
        var enemy = new SceneObject("Thrower");
        var thrower = enemy.AddComponent<Thrower>();
        var body = new SceneObject("Body", enemy.Transform);
        HumanoidBody.Build(body.Transform, new HumanoidLook { Bulk = 1.2f });
        // The animator sits on the parent beside Thrower, where its event finds the method, while
        // the bones hang under the child Body.
        var animator = enemy.AddComponent(new Animator(HumanoidClips.CreateEnemyController(HumanoidAttack.Throw)));

        animator.SetInteger("move", 1);
        world.Host.StepSeconds(2);
        // Chasing alone must not release anything.
        Assert.Equal(0, thrower.Throws);

        animator.SetInteger("move", 2);
        // Three clip lengths must give three releases, one per cycle.
        world.Host.StepSeconds(HumanoidClips.Throw.Length * 3);
        Assert.Equal(3, thrower.Throws);
        // Bones are asked for by the enum's number; a result here shows the animator found the
        // hand below its own object.
        Assert.NotNull(animator.GetBone((int)HumanoidBone.HandR));
    }

    private sealed class Thrower : SceneComponent
    {
        public int Throws;

        public void Throw() => Throws++;
    }

    [Fact]
    public void Renamed_bones_are_found_and_animated()
    {
        using var world = new AnimWorld();
        // The same names must go to both the controller and the body, because bones are looked up
        // by name.
        var names = HumanoidNames.Default.With(HumanoidBone.HandR, "Wrist_R").With(HumanoidBone.Weapon, "WeaponPlace");
        var body = new SceneObject("Body");
        var rig = HumanoidBody.Build(body.Transform, new HumanoidLook(), HumanoidClips.CreateRunnerController(names), names);
        var animator = body.GetComponent<Animator>()!;

        // The full path also proves the parentage: the weapon socket hangs from the renamed hand.
        Assert.NotNull(body.Transform.Find("Root/Hips/Spine/Chest/ShoulderR/ArmR/ElbowR/Wrist_R/WeaponPlace"));
        animator.SetTrigger("go");
        world.Host.StepSeconds(1);
        // Aiming lifts the hand (and the gun socket in it) to shoulder height, pointing ahead.
        Assert.InRange(rig.WeaponSocket.Position.Y, 1.2f, 1.6f);
        Assert.True(rig.WeaponSocket.Forward.Z > 0.8f, rig.WeaponSocket.Forward.ToString());
        // The controller here uses the default names and the body the changed ones, so the build
        // is refused.
        Assert.Throws<ArgumentException>(() => HumanoidBody.Build(new SceneObject("Other").Transform, new HumanoidLook(), HumanoidClips.CreateRunnerController(), names));
    }
}
