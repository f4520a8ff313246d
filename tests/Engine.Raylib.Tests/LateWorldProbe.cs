using Engine.Core;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Raylib.Tests;

/// <summary>
/// A main scene that asks for its world (camera, ground, light) as an additive scene in its first frame, as the
/// game asks for its level: the world arrives at the start of the next frame.
/// </summary>
public static class LateWorldProbe
{
    public const string Scene = "late-world";

    /// <summary>The frame in whose start the world scene was built (0 before).</summary>
    public static long ArrivedIn { get; private set; }

    public static GameDefinition? For(string scene) => scene != Scene ? null : new GameDefinition(new[]
    {
        new SceneDefinition("Main", _ => new SceneObject("Asker").AddComponent<AskForWorld>()),
        new SceneDefinition("World", _ =>
        {
            ArrivedIn = EngineRuntime.Current.Time.FrameCount;
            Probe.World(20f);
        }),
    });

    public static void Print(TextWriter output, DesktopHost host) =>
        output.WriteLine($"arrived={ArrivedIn} picture={host.FirstPictureFrame}");

    private sealed class AskForWorld : SceneComponent
    {
        protected override void Start() => Runtime.Scenes.LoadAdditive(1);
    }
}
