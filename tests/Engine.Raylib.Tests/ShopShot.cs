/*
 * Starts the probe program in a child process on first use, for 100 frames, and shares the picture
 * and printed text between the tests that read Value. Disposing deletes the temporary folder,
 * while the picture stays usable in memory.
 */
namespace Engine.Raylib.Tests;

/// <summary>Runs the game once with the shop open after one bought skin, and keeps the screenshot with what the game printed.</summary>
public sealed class ShopShot : IDisposable
{
    private readonly Lazy<(Screenshot Shot, string Output)> _shot;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-shop-" + Guid.NewGuid().ToString("N"));

    public ShopShot()
    {
        // Lazy also keeps an exception from its factory: after a failed run, later reads rethrow
        // it without starting the game again.
        _shot = new Lazy<(Screenshot, string)>(() =>
        {
            Directory.CreateDirectory(_dir);
            var png = Path.Combine(_dir, "shop.png");
            var run = ChildProcess.RunWithWindow(typeof(Probe).Assembly.Location, new[] { "probe", ShopProbe.Screen, png, "100" });
            Assert.True(run.ExitCode == 0, $"shop probe failed ({run.ExitCode}): {run.Output} {run.Error}");
            return (Screenshot.Load(png), run.Output);
        });
    }

    public (Screenshot Shot, string Output) Value
    {
        get
        {
            // Asked outside the Lazy, so a skip is not stored as its result.
            var reason = ChildProcess.NoWindowReason();
            Skip.If(reason != null, reason);
            return _shot.Value;
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
