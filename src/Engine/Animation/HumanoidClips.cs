namespace Engine.Animation;

/// <summary>
/// Poses for the humanoid bodies of <see cref="HumanoidBody"/>, and ready-made controllers for the
/// game's characters. Every clip is a function of time over <see cref="HumanoidBone"/> indices and can
/// be shared by any number of controllers.
/// </summary>
public static class HumanoidClips
{
    public const string IdleState = "Idle";
    public const string MoveState = "Move";
    public const string RunState = "Run";
    public const string AttackState = "Attack";
    public const string DieState = "Die";

    private const int Root = (int)HumanoidBone.Root;
    private const int Hips = (int)HumanoidBone.Hips;
    private const int Spine = (int)HumanoidBone.Spine;
    private const int Chest = (int)HumanoidBone.Chest;
    private const int Head = (int)HumanoidBone.Head;
    private const int ArmL = (int)HumanoidBone.ArmL;
    private const int ElbowL = (int)HumanoidBone.ElbowL;
    private const int ArmR = (int)HumanoidBone.ArmR;
    private const int ElbowR = (int)HumanoidBone.ElbowR;
    private const int LegL = (int)HumanoidBone.LegL;
    private const int KneeL = (int)HumanoidBone.KneeL;
    private const int LegR = (int)HumanoidBone.LegR;
    private const int KneeR = (int)HumanoidBone.KneeR;

    private const float Tau = MathF.Tau;

    /// <summary>Length of one running cycle (two steps).</summary>
    public const float StrideSeconds = 0.66f;

    /// <summary>Standing, arms low, breathing.</summary>
    public static AnimationClip Idle { get; } = new("Idle", 2.4f, true, IdlePose);

    /// <summary>The ready stance after "go": knees soft, the gun held forward in both hands.</summary>
    public static AnimationClip Ready { get; } = new("Ready", 1.6f, true, ReadyPose);

    /// <summary>Running forward with swinging arms (chasing).</summary>
    public static AnimationClip Run { get; } = new("Run", StrideSeconds, true, RunPose);

    /// <summary>Running forward with the gun held up.</summary>
    public static AnimationClip RunAimForward { get; } = new("RunAimForward", StrideSeconds, true, RunAimForwardPose);

    /// <summary>Backing off with the gun held up.</summary>
    public static AnimationClip RunAimBack { get; } = new("RunAimBack", StrideSeconds, true, RunAimBackPose);

    /// <summary>Side-stepping right with the gun held up.</summary>
    public static AnimationClip StrafeAimRight { get; } = new("StrafeAimRight", StrideSeconds, true, StrafeRightPose);

    /// <summary>Side-stepping left with the gun held up.</summary>
    public static AnimationClip StrafeAimLeft { get; } = new("StrafeAimLeft", StrideSeconds, true, StrafeLeftPose);

    /// <summary>Both fists raised over the head and brought down, over and over.</summary>
    public static AnimationClip Smash { get; } = new("Smash", 0.9f, true, SmashPose);

    /// <summary>An overarm throw that calls "Throw" as the hand lets go (halfway through).</summary>
    public static AnimationClip Throw { get; } = CreateThrow("Throw");

    /// <summary>Falls backwards and stays lying on the back.</summary>
    public static AnimationClip Die { get; } = new("Die", 1.1f, false, DiePose);

    /// <summary>Normalised time at which the throw's hand lets go.</summary>
    public const float ThrowRelease = 0.5f;

    /// <summary>An overarm throw whose release calls <paramref name="releaseEvent"/> (none if null).</summary>
    public static AnimationClip CreateThrow(string? releaseEvent)
    {
        var clip = new AnimationClip("Throw", 1.3f, true, ThrowPose);
        if (releaseEvent != null) clip.AddEvent(ThrowRelease, releaseEvent);
        return clip;
    }

    /// <summary>
    /// The run blend by "hor" (sideways, +1 right) and "ver" (forward, +1 ahead): the ready stance at
    /// rest, running, backing off and side-stepping around it, all in step.
    /// </summary>
    public static BlendTree2D CreateAimedRunBlend(string horizontal = "hor", string vertical = "ver") =>
        new BlendTree2D("AimedRun", horizontal, vertical)
            .Add(Ready, 0f, 0f)
            .Add(RunAimForward, 0f, 1f)
            .Add(RunAimBack, 0f, -1f)
            .Add(StrafeAimRight, 1f, 0f)
            .Add(StrafeAimLeft, -1f, 0f);

    /// <summary>
    /// Player and friends: floats "hor" and "ver", triggers "go" and "die". Stands idle until "go"
    /// (or until it is first moved), then plays the aimed run blend; "die" falls from any state.
    /// </summary>
    public static AnimatorController CreateRunnerController(HumanoidNames? names = null)
    {
        var c = new AnimatorController("Runner", (names ?? HumanoidNames.Default).All)
            .AddFloat("hor").AddFloat("ver").AddTrigger("go").AddTrigger("die");
        var idle = c.AddState(IdleState, Idle);
        var move = c.AddState(MoveState, CreateAimedRunBlend());
        var die = c.AddState(DieState, Die);
        idle.AddTransition(move, 0.25f).When("go");
        idle.AddTransition(move, 0.2f).WhenGreater("ver", 0.05f);
        idle.AddTransition(move, 0.2f).WhenLess("ver", -0.05f);
        idle.AddTransition(move, 0.2f).WhenGreater("hor", 0.05f);
        idle.AddTransition(move, 0.2f).WhenLess("hor", -0.05f);
        c.AddAnyStateTransition(die, 0.1f).When("die");
        return c;
    }

    /// <summary>
    /// Enemies: int "move" (0 idle, 1 chase, 2 attack or throw) and trigger "die".
    /// With <see cref="HumanoidAttack.Throw"/> the attack calls <paramref name="releaseEvent"/> at each release.
    /// </summary>
    public static AnimatorController CreateEnemyController(HumanoidAttack attack, HumanoidNames? names = null, string? releaseEvent = "Throw")
    {
        var c = new AnimatorController(attack == HumanoidAttack.Throw ? "Thrower" : "Brawler", (names ?? HumanoidNames.Default).All)
            .AddInt("move").AddTrigger("die");
        var idle = c.AddState(IdleState, Idle);
        var run = c.AddState(RunState, Run);
        var hit = c.AddState(AttackState, attack == HumanoidAttack.Throw ? CreateThrow(releaseEvent) : Smash);
        var die = c.AddState(DieState, Die);
        idle.AddTransition(run, 0.15f).WhenEquals("move", 1);
        idle.AddTransition(hit, 0.15f).WhenEquals("move", 2);
        run.AddTransition(idle, 0.2f).WhenEquals("move", 0);
        run.AddTransition(hit, 0.15f).WhenEquals("move", 2);
        hit.AddTransition(idle, 0.2f).WhenEquals("move", 0);
        hit.AddTransition(run, 0.2f).WhenEquals("move", 1);
        c.AddAnyStateTransition(die, 0.1f).When("die");
        return c;
    }

    // ---- poses -------------------------------------------------------------------------------

    private static void IdlePose(Pose p, float time, float phase)
    {
        float b = MathF.Sin(phase * Tau);
        p.SetOffset(Hips, new(0f, -0.006f * (1f + b), 0f));
        p.SetEuler(Spine, 0.8f * b, 0f, 0f);
        p.SetEuler(Chest, 1.2f * b, 0f, 0f);
        p.SetEuler(Head, -1.5f * b, 0f, 0f);
        p.SetEuler(ArmL, 2f, 0f, -5f - 1.5f * b);
        p.SetEuler(ArmR, 2f, 0f, 5f + 1.5f * b);
        p.SetEuler(ElbowL, -10f, 0f, 0f);
        p.SetEuler(ElbowR, -10f, 0f, 0f);
    }

    private static void ReadyPose(Pose p, float time, float phase)
    {
        float b = MathF.Sin(phase * Tau);
        p.SetOffset(Hips, new(0f, -0.025f - 0.005f * b, 0f));
        p.SetEuler(LegL, -12f, 0f, -3f);
        p.SetEuler(KneeL, 16f, 0f, 0f);
        p.SetEuler(LegR, 6f, 0f, 3f);
        p.SetEuler(KneeR, 12f, 0f, 0f);
        p.SetEuler(Spine, 4f + 0.6f * b, 0f, 0f);
        p.SetEuler(Chest, 0.8f * b, -6f, 0f);
        p.SetEuler(Head, -4f, 6f, 0f);
        AimArms(p, b);
    }

    /// <summary>Both hands on the gun, held forward at shoulder height.</summary>
    private static void AimArms(Pose p, float breath)
    {
        p.SetEuler(ArmR, -84f + 0.8f * breath, 4f, 0f);
        p.SetEuler(ElbowR, -6f, 0f, 0f);
        p.SetEuler(ArmL, -72f + 0.8f * breath, 38f, 0f);
        p.SetEuler(ElbowL, -28f, 0f, 0f);
    }

    /// <summary>A running stride: legs swing forward and back, knees fold on the forward swing, hips bounce twice.</summary>
    private static void Legs(Pose p, float phase, float swing, float lean)
    {
        float a = phase * Tau;
        float s = MathF.Sin(a);
        float c = MathF.Cos(a);
        p.SetOffset(Hips, new(0f, 0.04f * (MathF.Abs(c) - 0.6f), 0f));
        p.SetEuler(LegL, -swing * s, 0f, 0f);
        p.SetEuler(LegR, swing * s, 0f, 0f);
        p.SetEuler(KneeL, 12f + 58f * MathF.Max(0f, c), 0f, 0f);
        p.SetEuler(KneeR, 12f + 58f * MathF.Max(0f, -c), 0f, 0f);
        p.SetEuler(Spine, lean, 0f, 0f);
        p.SetEuler(Head, -lean * 0.6f, 0f, 0f);
    }

    private static void RunPose(Pose p, float time, float phase)
    {
        Legs(p, phase, 38f, 10f);
        float s = MathF.Sin(phase * Tau);
        p.SetEuler(Chest, 0f, 9f * s, 0f);
        p.SetEuler(ArmL, 42f * s, 0f, -6f);
        p.SetEuler(ArmR, -42f * s, 0f, 6f);
        p.SetEuler(ElbowL, -75f, 0f, 0f);
        p.SetEuler(ElbowR, -75f, 0f, 0f);
    }

    private static void RunAimForwardPose(Pose p, float time, float phase)
    {
        Legs(p, phase, 36f, 7f);
        p.SetEuler(Chest, 0f, -6f, 0f);
        AimArms(p, 0f);
    }

    private static void RunAimBackPose(Pose p, float time, float phase)
    {
        // The same stride played backwards: the feet now reach behind.
        Legs(p, 1f - phase, 26f, -5f);
        p.SetEuler(Chest, 0f, -6f, 0f);
        AimArms(p, 0f);
    }

    private static void StrafeRightPose(Pose p, float time, float phase) => Strafe(p, phase, 1f);

    private static void StrafeLeftPose(Pose p, float time, float phase) => Strafe(p, phase, -1f);

    /// <summary>Side steps: the legs open and cross sideways, each knee lifting in turn.</summary>
    private static void Strafe(Pose p, float phase, float side)
    {
        float a = phase * Tau;
        float s = MathF.Sin(a) * side;
        float c = MathF.Cos(a);
        p.SetOffset(Hips, new(0f, 0.03f * (MathF.Abs(c) - 0.6f), 0f));
        p.SetEuler(LegR, -14f * MathF.Max(0f, c), 0f, 24f * s);
        p.SetEuler(LegL, -14f * MathF.Max(0f, -c), 0f, -24f * s);
        p.SetEuler(KneeR, 10f + 30f * MathF.Max(0f, c), 0f, 0f);
        p.SetEuler(KneeL, 10f + 30f * MathF.Max(0f, -c), 0f, 0f);
        p.SetEuler(Spine, 4f, 0f, -3f * side);
        p.SetEuler(Chest, 0f, -6f, 0f);
        AimArms(p, 0f);
    }

    private static void SmashPose(Pose p, float time, float phase)
    {
        // Raise (0..0.45), smash down (0.45..0.6), recover (0.6..1).
        float raise = Ease(Segment(phase, 0f, 0.45f));
        float smash = Ease(Segment(phase, 0.45f, 0.6f));
        float recover = Ease(Segment(phase, 0.6f, 1f));
        float arm = -165f * raise + 125f * smash + 40f * recover;
        float lean = -10f * raise + 35f * smash - 25f * recover;
        float knees = 25f * smash * (1f - recover);
        p.SetOffset(Hips, new(0f, -0.08f * smash * (1f - recover), 0f));
        p.SetEuler(Spine, lean, 0f, 0f);
        p.SetEuler(Chest, lean * 0.4f, 0f, 0f);
        p.SetEuler(ArmL, arm, 0f, -10f);
        p.SetEuler(ArmR, arm, 0f, 10f);
        p.SetEuler(ElbowL, -20f, 0f, 0f);
        p.SetEuler(ElbowR, -20f, 0f, 0f);
        p.SetEuler(LegL, -knees * 0.8f - 8f, 0f, -4f);
        p.SetEuler(LegR, -knees * 0.4f + 6f, 0f, 4f);
        p.SetEuler(KneeL, knees + 8f, 0f, 0f);
        p.SetEuler(KneeR, knees + 8f, 0f, 0f);
    }

    private static void ThrowPose(Pose p, float time, float phase)
    {
        // Wind up (0..0.45): the right arm goes back and up, the chest turns away, the left arm points.
        // Release (0.45..0.6): the arm comes over the top and forward. Follow through (0.6..1): back to rest.
        float wind = Ease(Segment(phase, 0f, 0.45f));
        float release = Ease(Segment(phase, 0.45f, 0.6f));
        float after = Ease(Segment(phase, 0.6f, 1f));
        float armR = 140f * wind + 110f * release + 110f * after; // 0 -> 140 -> 250 -> 360 (hanging again)
        float elbowR = -95f * wind + 80f * release + 15f * after;
        float twist = 28f * wind - 50f * release + 22f * after;
        float lean = -8f * wind + 22f * release - 14f * after;
        float armL = -65f * wind + 85f * release - 20f * after;
        p.SetEuler(ArmR, armR, 0f, 12f * wind * (1f - after));
        p.SetEuler(ElbowR, elbowR, 0f, 0f);
        p.SetEuler(ArmL, armL, 0f, -8f);
        p.SetEuler(ElbowL, -15f, 0f, 0f);
        p.SetEuler(Chest, lean * 0.5f, twist, 0f);
        p.SetEuler(Spine, lean, twist * 0.3f, 0f);
        float step = wind * (1f - after);
        p.SetEuler(LegL, -22f * step, 0f, -3f);
        p.SetEuler(KneeL, 14f * step, 0f, 0f);
        p.SetEuler(LegR, 12f * step, 0f, 3f);
        p.SetEuler(KneeR, 8f + 10f * release * (1f - after), 0f, 0f);
    }

    private static void DiePose(Pose p, float time, float phase)
    {
        // Topple backwards about the feet, gathering speed, bounce once and lie still on the back.
        float fall = Segment(phase, 0f, 0.62f);
        fall *= fall;
        float bounce = MathF.Sin(Segment(phase, 0.62f, 0.82f) * MathF.PI) * 7f;
        float settle = Ease(Segment(phase, 0.4f, 1f));
        p.SetEuler(Root, -90f * fall + bounce, 0f, 0f);
        p.SetOffset(Root, new(0f, 0.13f * fall, 0f));
        float knees = 35f * MathF.Sin(MathF.Min(1f, phase / 0.62f) * MathF.PI);
        p.SetEuler(LegL, -knees * 0.5f, 0f, -9f * settle);
        p.SetEuler(LegR, -knees * 0.3f, 0f, 9f * settle);
        p.SetEuler(KneeL, knees + 4f * settle, 0f, 0f);
        p.SetEuler(KneeR, knees * 0.7f + 6f * settle, 0f, 0f);
        p.SetEuler(ArmL, -40f * (1f - settle) - 20f * settle, 0f, -80f * settle);
        p.SetEuler(ArmR, -40f * (1f - settle) - 10f * settle, 0f, 85f * settle);
        p.SetEuler(ElbowL, -25f * settle, 0f, 0f);
        p.SetEuler(ElbowR, -35f * settle, 0f, 0f);
        p.SetEuler(Spine, 8f * (1f - settle), 0f, 0f);
        p.SetEuler(Head, -12f * settle, 25f * settle, 0f);
    }

    private static float Segment(float t, float from, float to) => Math.Clamp((t - from) / (to - from), 0f, 1f);

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
