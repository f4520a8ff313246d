using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// An Xvfb screen of our own for one window run: started on a display number the server finds free, waited for
/// until it takes connections, and stopped (with its process waited for) when disposed, so no screen outlives its test.
/// </summary>
public sealed class PrivateScreen : IDisposable
{
    private readonly Process _server;
    private Process? _windowManager;

    private PrivateScreen(Process server, int number)
    {
        _server = server;
        Display = ":" + number;
    }

    /// <summary>The DISPLAY value that reaches this screen.</summary>
    public string Display { get; }

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? Program() => OnPath("Xvfb");

    /// <summary>Where a program is on the PATH, or null.</summary>
    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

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

    /// <summary>The window manager on the PATH (openbox), or null.</summary>
    public static string? WindowManager() => OnPath("openbox");

    /// <summary>
    /// Starts a window manager on this screen, so windows are placed, focused, minimised and closed as on a desktop;
    /// false (with why) when there is none or it does not come up. It stops with the screen.
    /// </summary>
    public bool TryStartWindowManager(out string? failure)
    {
        failure = null;
        if (WindowManager() is not { } program)
        {
            failure = "no window manager (openbox) is installed";
            return false;
        }
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add("--sm-disable");
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var wm = Process.Start(psi);
        if (wm == null)
        {
            failure = "openbox did not start";
            return false;
        }
        wm.StandardInput.Close();
        _ = wm.StandardOutput.ReadToEndAsync();
        var errors = wm.StandardError.ReadToEndAsync();
        _windowManager = wm;
        // It is up once it has claimed the screen (it sets the root window's supporting-manager property).
        var deadline = Stopwatch.StartNew();
        while (!wm.HasExited && deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (Managed()) return true;
            Thread.Sleep(50);
        }
        failure = wm.HasExited ? "openbox exited: " + errors.Result.Trim() : "openbox did not take the screen in 10 s";
        return false;
    }

    private bool Managed()
    {
        var psi = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-root", "_NET_SUPPORTING_WM_CHECK" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Display;
        try
        {
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return text.Contains("window id", StringComparison.Ordinal);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No xprop: give the manager a moment instead.
            Thread.Sleep(500);
            return true;
        }
    }

    public void Dispose()
    {
        foreach (var process in new[] { _windowManager, _server })
        {
            if (process == null) continue;
            try
            {
                if (!process.HasExited) process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
            process.WaitForExit();
            process.Dispose();
        }
    }
}
