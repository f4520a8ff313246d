using System.Numerics;
using Engine.Core;

namespace Game.Bench.Proof;

/// <summary>
/// What a drawn frame asks of the world after the step: every drawn part's world matrix and the camera's pose.
/// Headless, nothing else reads them, and a frame that leaves them unread pays less than the window does.
/// </summary>
public static class WorldRead
{
    /// <summary>A sum of what was read, kept so that the reading cannot be left out.</summary>
    public static Vector3 Last { get; private set; }

    public static void AsDrawn(EngineRuntime runtime)
    {
        var sum = Vector3.Zero;
        foreach (var r in runtime.Rendering.Renderers) sum += r.Transform.LocalToWorld.Translation;
        if (runtime.Rendering.MainCamera is { } cam) sum += cam.Transform.Position + cam.Transform.Forward;
        Last = sum;
    }

    /// <summary>One step of the host followed by the reading a drawn frame does.</summary>
    public static void Step(Engine.Hosting.HeadlessHost host)
    {
        host.Step();
        AsDrawn(host.Runtime);
    }
}
