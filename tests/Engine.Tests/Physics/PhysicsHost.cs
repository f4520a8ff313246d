using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A headless engine over a throw-away data folder whose frames last exactly one physics step (its colliders
/// are made with <see cref="Colliders"/>).
/// </summary>
public sealed class PhysicsHost : IDisposable
{
    private readonly TestHost _engine = new(frameSeconds: GameTime.FixedDeltaTime);

    public HeadlessHost Host => _engine.Host;

    public EngineRuntime Runtime => Host.Runtime;

    public PhysicsWorld World => Runtime.Physics;

    /// <summary>Runs frames of one physics step each.</summary>
    public void Step(int steps = 1) => Host.Step(steps);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    public void Dispose() => _engine.Dispose();
}
