using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>
/// An await of one frame that allocates nothing: the routine's own continuation waits in the engine's list
/// and is resumed on the main thread at the start of the next frame, with the other frame waiters.
/// </summary>
public readonly struct FrameAwaitable : ICriticalNotifyCompletion
{
    private readonly EngineRuntime _runtime;

    internal FrameAwaitable(EngineRuntime runtime) => _runtime = runtime;

    public FrameAwaitable GetAwaiter() => this;

    /// <summary>Never done at once: the wait always lasts until the next frame.</summary>
    public bool IsCompleted => false;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation) => _runtime.ResumeNextFrame(continuation);

    public void UnsafeOnCompleted(Action continuation) => _runtime.ResumeNextFrame(continuation);
}
