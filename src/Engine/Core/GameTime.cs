using System.Diagnostics;

namespace Engine.Core;

/// <summary>Frame and physics-step timing, read by game code.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the loop accounts for; a longer stall is cut to this.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Most physics steps one frame runs; time left over after them is dropped.</summary>
    public const int MaxStepsPerFrame = 16;

    private readonly Stopwatch _real = Stopwatch.StartNew();

    public LoopTimeProvider Provider { get; } = new();

    /// <summary>Game seconds the current frame covers (after the stall cap); 0 while paused.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>
    /// While true, game time stands still: no physics steps, timers and waits hold, and frames cover
    /// no game time. The frame loop itself goes on, so the interface keeps answering.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Real seconds the current frame covers (after the stall cap), paused or not.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Sum of <see cref="UnscaledDeltaTime"/> over every frame: a clock that runs on through a pause.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Game seconds since start, at the start of this frame.</summary>
    public double Time => Provider.Elapsed.TotalSeconds;

    /// <summary>Real seconds since start-up, whatever the game clock does.</summary>
    public double RealTimeSinceStartup => _real.Elapsed.TotalSeconds;

    public long FrameCount { get; internal set; }

    public long PhysicsStepCount { get; internal set; }

    /// <summary>Physics steps run in the current frame.</summary>
    public int StepsThisFrame { get; internal set; }

    /// <summary>True while physics-step work runs.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>What is left of game time not yet covered by physics steps.</summary>
    internal double Accumulator;
}
