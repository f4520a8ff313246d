/*
 * Checks how an Animator moves between states: when triggers are used up, which state a parameter
 * picks, how fades are interrupted, and which controllers or parameters are refused. Small tests
 * use Chain, whose cuts take effect within one step; the others use the humanoid controllers,
 * whose fades need time to finish. Parameters are set between steps, and transitions are seen only
 * after the host has stepped.
 */
using Engine.Animation;
using Engine.Scene;

namespace Engine.Tests.Animation;

public class TransitionTests
{
    /// <summary>
    /// Poses nothing, so the states differ only by name.
    /// </summary>
    private static readonly AnimationClip Still = new("Still", 1f, loop: true, static (_, _, _) => { });

    /// <summary>A -> B -> C, each step on the same trigger "t" and with a cut (no cross-fade).</summary>
    private static AnimatorController Chain()
    {
        var c = new AnimatorController("Chain", Array.Empty<string>()).AddTrigger("t").AddFloat("f");
        var a = c.AddState("A", Still);
        var b = c.AddState("B", Still);
        var z = c.AddState("C", Still);
        a.AddTransition(b, 0f).When("t");
        // The second step needs f above 0.5 as well. As f starts at 0, the trigger alone leaves
        // the animator in B.
        b.AddTransition(z, 0f).When("t").WhenGreater("f", 0.5f);
        return c;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_it_fires()
    {
        using var world = new AnimWorld();
        var animator = new SceneObject("A").AddComponent(new Animator(Chain()));
        // Opens the way from B to C in advance, so only the used-up trigger keeps the animator in
        // B. Were it still set, one of the next steps would move on to C.
        animator.SetFloat("f", 1f);

        animator.SetTrigger("t");
        world.Host.Step();
        Assert.Equal("B", animator.CurrentStateName);
        Assert.False(animator.GetBool("t"));

        world.Host.Step(10);
        Assert.Equal("B", animator.CurrentStateName);

        animator.SetTrigger("t");
        world.Host.Step();
        Assert.Equal("C", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_set_until_a_transition_can_use_it()
    {
        using var world = new AnimWorld();
        var animator = new SceneObject("A").AddComponent(new Animator(Chain()));
        animator.SetTrigger("t");
        world.Host.Step();
        animator.SetTrigger("t"); // B -> C also needs f > 0.5

        world.Host.Step(20);
        Assert.Equal("B", animator.CurrentStateName);
        // Twenty frames without a usable transition have not cleared the trigger.
        Assert.True(animator.GetBool("t"));

        animator.SetFloat("f", 0.9f);
        world.Host.Step();
        Assert.Equal("C", animator.CurrentStateName);
        Assert.False(animator.GetBool("t"));

        // Set and reset with no step between, so no transition could have used it up.
        animator.SetTrigger("t");
        animator.ResetTrigger("t");
        Assert.False(animator.GetBool("t"));
    }

    /// <summary>
    /// Each value is held for half a second and the last one decides: 1 then 2 ends in Attack, 2
    /// then 1 goes back to Run.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, "Run")]
    [InlineData(new[] { 2 }, "Attack")]
    [InlineData(new[] { 1, 2 }, "Attack")]
    [InlineData(new[] { 2, 1 }, "Run")]
    [InlineData(new[] { 1, 2, 0 }, "Idle")]
    [InlineData(new[] { 2, 0, 2 }, "Attack")]
    public void Enemy_move_values_pick_idle_chase_or_attack(int[] moves, string expected)
    {
        using var world = new AnimWorld();
        var (animator, _) = world.Humanoid(HumanoidClips.CreateEnemyController(HumanoidAttack.Throw, releaseEvent: null));
        foreach (int move in moves)
        {
            animator.SetInteger("move", move);
            world.Host.StepSeconds(0.5);
        }
        Assert.Equal(expected, animator.CurrentStateName);
        // Half a second must also be enough for the fade to end, not just to begin.
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void Die_leaves_any_state_and_a_second_die_does_not_restart_it()
    {
        using var world = new AnimWorld();
        var (animator, _) = world.Humanoid(HumanoidClips.CreateEnemyController(HumanoidAttack.Smash));
        animator.SetInteger("move", 2);
        world.Host.StepSeconds(0.3);

        animator.SetTrigger("die");
        world.Host.StepSeconds(0.5);
        Assert.Equal("Die", animator.CurrentStateName);
        // The first death has had 0.5 s by now. A restart by the second trigger would leave only
        // 0.2 s of play, so the time would be lower than this instead of higher.
        float before = animator.NormalizedTime;

        animator.SetTrigger("die");
        // Also asks for the chase, which must not pull the animator out of Die.
        animator.SetInteger("move", 1);
        world.Host.StepSeconds(0.2);
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.True(animator.NormalizedTime > before);
    }

    [Fact]
    public void A_cross_fade_can_be_cut_short_from_any_state()
    {
        using var world = new AnimWorld();
        var (animator, _) = world.Humanoid(HumanoidClips.CreateRunnerController());
        animator.SetTrigger("go");
        world.Host.Step(2); // into the 0.25 s fade towards Move
        Assert.True(animator.IsInTransition);

        animator.SetTrigger("die");
        world.Host.Step();
        // The running fade gives way at once: its target is now Die and no longer Move.
        Assert.Equal("Die", animator.NextStateName);
        world.Host.StepSeconds(0.3);
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
    }

    /// <summary>
    /// Pairs a way to build a controller wrongly with a part of the expected message: an unknown
    /// parameter, a trigger compared as a number, a float used as a condition on its own, a
    /// transition with nothing to start it, an undeclared blend parameter, and no states.
    /// </summary>
    public static TheoryData<Action<AnimatorController>, string> BadControllers() => new()
    {
        { c => c.AddState("A", Still).AddTransition(c.AddState("B", Still)).When("missing"), "does not have" },
        { c => c.AddTrigger("t").AddState("A", Still).AddTransition(c.AddState("B", Still)).WhenGreater("t", 1f), "cannot use trigger parameter 't'" },
        { c => c.AddFloat("f").AddState("A", Still).AddTransition(c.AddState("B", Still)).When("f"), "cannot use float parameter 'f'" },
        { c => c.AddState("A", Still).AddTransition(c.AddState("B", Still)), "neither a condition nor an exit time" },
        { c => c.AddState("A", new BlendTree2D("Blend", "x", "y").Add(Still, 0f, 0f)), "blend 'Blend' uses parameter 'x'" },
        { _ => { }, "has no states" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void A_badly_built_controller_is_refused_with_a_clear_message(Action<AnimatorController> build, string message)
    {
        var c = new AnimatorController("Bad", Array.Empty<string>());
        // Runs outside Assert.Throws, so building must succeed; the mistake is reported only when
        // an Animator is made from the controller.
        build(c);
        var ex = Assert.Throws<InvalidOperationException>(() => new Animator(c));
        Assert.Contains(message, ex.Message);
        Assert.Contains("'Bad'", ex.Message);
    }

    [Fact]
    public void Unknown_parameters_are_ignored_with_one_warning()
    {
        using var world = new AnimWorld();
        var animator = new SceneObject("A").AddComponent(new Animator(Chain()));
        // Five writes to the same unknown name must leave a single line in the log.
        for (int i = 0; i < 5; i++) animator.SetFloat("nope", 1f);
        animator.SetBool("f", true); // a float is no bool

        Assert.Equal(0f, animator.GetFloat("nope"));
        // The write of the wrong type left f at its starting value.
        Assert.Equal(0f, animator.GetFloat("f"));
        Assert.Single(world.Runtime.Log.Recent, l => l.Contains("no parameter 'nope'"));
        // The wrong type gets its own message, separate from the one for an unknown name.
        Assert.Single(world.Runtime.Log.Recent, l => l.Contains("parameter 'f'") && l.Contains("is a float"));
    }
}
