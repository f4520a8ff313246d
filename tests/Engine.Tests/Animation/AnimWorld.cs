/*
 * Boots a headless engine over its own temporary directory so animation tests can advance time
 * frame by frame, and disposes the host before deleting that directory.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests.Animation;

/// <summary>A headless engine with an empty main scene, stepping at a fixed frame length.</summary>
internal sealed class AnimWorld : IDisposable
{
    /// <summary>
    /// The GUID keeps worlds of tests running side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "anim-tests-" + Guid.NewGuid().ToString("N"));

    public AnimWorld(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(
            new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 3 },
            new GameDefinition([new SceneDefinition("Main", _ => { })]),
            frameSeconds);
        Host.Boot();
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>A humanoid body with an animator playing <paramref name="controller"/>.</summary>
    public (Animator Animator, HumanoidRig Rig) Humanoid(AnimatorController controller)
    {
        var body = new SceneObject("Body");
        var rig = HumanoidBody.Build(body.Transform, new HumanoidLook(), controller);
        // Build puts the animator on the body when it is given a controller.
        return (body.GetComponent<Animator>()!, rig);
    }

    public void Dispose()
    {
        Host.Dispose();
        // A failed delete is swallowed, so leftover files do not fail a test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
