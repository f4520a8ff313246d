using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// An Xvfb screen of our own for one window run: started on a free display number, waited for until it takes
/// connections, and stopped (with its process waited for) when disposed, so no screen outlives its test.
/// </summary>
public sealed class PrivateScreen : IDisposable
{
    private readonly Process _server;

    private PrivateScreen(Process server, int number)
    {
        _server = server;
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value that reaches this screen.</summary>
    public string Display { get; }

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? Program() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>Starts a screen; null (with why) when Xvfb is missing or will not start here.</summary>
    public static PrivateScreen? TryStart(out string? failure)
    {
        failure = null;
        var program = Program();
        if (program == null)
        {
            failure = "Xvfb is not installed";
            return null;
        }
        for (var attempt = 0; attempt < 8; attempt++)
        {
            // Two runs may pick the same free number at once; the loser's server exits at once and we try another.
            var number = Random.Shared.Next(100, 30000);
            if (File.Exists($"/tmp/.X{number}-lock")) continue;
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { ":" + number, "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var server = Process.Start(psi);
            if (server == null) continue;
            server.StandardInput.Close();
            var errors = server.StandardError.ReadToEndAsync();
            _ = server.StandardOutput.ReadToEndAsync();
            var socket = $"/tmp/.X11-unix/X{number}";
            var deadline = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists(socket) && deadline.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(10);
            if (!server.HasExited && File.Exists(socket)) return new PrivateScreen(server, number);
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
            failure = "Xvfb did not start: " + errors.Result.Trim();
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
        }
        catch (InvalidOperationException)
        {
        }
        _server.WaitForExit();
        _server.Dispose();
    }
}
