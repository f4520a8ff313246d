using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;

namespace Game.Bench.World;

/// <summary>One frame of the stress world on the headless host, after it has settled. One operation is one frame.</summary>
[MemoryDiagnoser]
public class WorldBench
{
    private string _dir = "";
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "world-bench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 3 }, StressWorld.Definition());
        _host.Step(3600); // a minute of play: the crowd is on the move, pools and caches have grown to size
    }

    [Benchmark]
    public void Frame() => _host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
