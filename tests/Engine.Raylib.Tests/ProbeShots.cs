using System.Collections.Concurrent;

namespace Engine.Raylib.Tests;

/// <summary>
/// Opens probe scenes in a real window, each once however many tests look at it, and keeps every
/// screenshot with what the probe printed. A fixture per feature derives from it.
/// </summary>
public abstract class ProbeShots : IDisposable
{
    private readonly ConcurrentDictionary<string, Lazy<(Screenshot Shot, string Output)>> _shots = new();

    protected ProbeShots(string name)
    {
        Dir = Path.Combine(Path.GetTempPath(), "rr-" + name + "-" + Guid.NewGuid().ToString("N"));
    }

    public string Dir { get; }

    /// <summary>The screenshot of <paramref name="scene"/> after <paramref name="frames"/> frames; skips the calling test where no window can be had.</summary>
    protected (Screenshot Shot, string Output) Take(string scene, int frames)
    {
        var reason = ChildProcess.NoWindowReason();
        Skip.If(reason != null, reason);
        return _shots.GetOrAdd(scene, s => new Lazy<(Screenshot, string)>(() =>
        {
            Directory.CreateDirectory(Dir);
            var png = Path.Combine(Dir, s + ".png");
            var run = ChildProcess.RunWithWindow(typeof(Probe).Assembly.Location,
                new[] { "probe", s, png, frames.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            Assert.True(run.ExitCode == 0, $"{s} failed ({run.ExitCode}): {run.Output} {run.Error}");
            return (Screenshot.Load(png), run.Output);
        })).Value;
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
