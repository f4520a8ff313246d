namespace Engine.Raylib.Tests;

/// <summary>Opens one of the probe's scenes in a real window once and keeps its screenshot and output.</summary>
public abstract class ProbeShot : IDisposable
{
    private readonly Lazy<(Screenshot Shot, ChildResult Run)> _shot;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-window-" + Guid.NewGuid().ToString("N"));

    protected ProbeShot(string scene, int frames)
    {
        _shot = new Lazy<(Screenshot, ChildResult)>(() =>
        {
            Directory.CreateDirectory(_dir);
            var png = Path.Combine(_dir, scene + ".png");
            var run = ChildProcess.RunWithWindow(
                typeof(Probe).Assembly.Location, new[] { "probe", scene, png, frames.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            Assert.True(run.ExitCode == 0, $"probe failed ({run.ExitCode}): {run.Output} {run.Error}");
            // The frame limit ends the run cleanly: exactly that many frames, then the quit event once.
            Assert.Contains($"frames={frames} ", run.Output);
            Assert.Contains(" quit=1 ", run.Output);
            return (Screenshot.Load(png), run);
        });
    }

    /// <summary>The screenshot; skips the calling test where no window can be had.</summary>
    public Screenshot Shot
    {
        get
        {
            var reason = ChildProcess.NoWindowReason();
            Skip.If(reason != null, reason);
            return _shot.Value.Shot;
        }
    }

    /// <summary>What the probe printed (after <see cref="Shot"/> has been taken).</summary>
    public string Output
    {
        get
        {
            _ = Shot;
            return _shot.Value.Run.Output;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
