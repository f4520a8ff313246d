using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// An Xvfb screen of our own for one window run: started on a display number the server finds free, waited for
/// until it takes connections, and stopped (with its process waited for) when disposed, so no screen outlives its test.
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
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The server picks a free display number itself and writes it to its standard output once it takes
        // connections: runs started side by side on one machine (several developers', or one run's parallel
        // tests) can never reach for the same number.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi);
        if (server == null)
        {
            failure = "Xvfb did not start";
            return null;
        }
        server.StandardInput.Close();
        var errors = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out var number))
        {
            _ = server.StandardOutput.ReadToEndAsync();
            return new PrivateScreen(server, number);
        }
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        failure = "Xvfb did not start: " + errors.Result.Trim();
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
