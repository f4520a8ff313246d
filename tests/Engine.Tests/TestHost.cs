using Engine.Core;
using Engine.Hosting;
using Engine.Scene;

namespace Engine.Tests;

// Inside the engine namespaces a bare "Scene" names the Engine.Scene namespace; this names the type.
using Scene = Engine.Scene.Scene;

/// <summary>A headless engine over a throw-away data folder, with a main scene built by the test.</summary>
public sealed class TestHost : IDisposable
{
    private readonly bool _ownsDir;

    public TestHost(Action<Scene>? main = null, IEnumerable<SceneDefinition>? more = null, string? dataDir = null, int seed = 1, float frameSeconds = 1f / 60f)
    {
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rr-engine-tests-" + Guid.NewGuid().ToString("N"));
        var scenes = new List<SceneDefinition> { new("Main", main ?? (_ => { })) };
        if (more != null) scenes.AddRange(more);
        Host = new HeadlessHost(new EngineOptions { DataDir = DataDir, Seed = seed, LogToConsole = false }, new GameDefinition(scenes), frameSeconds);
        Host.Boot();
    }

    public string DataDir { get; }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir)
        {
            try { Directory.Delete(DataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
