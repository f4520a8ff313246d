using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// Starts our own programs (the window probe, the game executable) in child processes: directly when a
/// display is there, inside a private Xvfb screen otherwise.
/// </summary>
public static class ChildProcess
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static string BesideTests(string file) => Path.Combine(AppContext.BaseDirectory, file);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The xvfb-run program on the PATH, or null.</summary>
    public static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Why no window can be had here, or null.</summary>
    public static string? NoWindowReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (HasDisplay || XvfbRun() != null) return null;
        return "no display and no xvfb-run on this machine (install xvfb, or run .ci/run, to run the window tests)";
    }

    /// <summary>Runs `dotnet DLL ARGS...` where a window can open; skips the test when none can.</summary>
    public static ChildResult RunWithWindow(string dll, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        var reason = NoWindowReason();
        Skip.If(reason != null, reason);
        var all = new List<string> { dll };
        all.AddRange(args);
        ChildResult result;
        if (HasDisplay || !OperatingSystem.IsLinux())
        {
            result = Run(Dotnet, all, timeout);
        }
        else
        {
            var wrapped = new List<string> { "-a", "-s", XvfbScreen, Dotnet };
            wrapped.AddRange(all);
            // Two runs picking the same free screen number at once make one Xvfb fail (or xvfb-run trip over its own
            // clean-up): try again.
            int tries = 0;
            do result = Run(XvfbRun()!, wrapped, timeout);
            while (++tries < 3 && XvfbFailed(result));
            Skip.If(
                XvfbFailed(result),
                "xvfb-run is installed but Xvfb does not start (or clean up) here: " + result.Error.Trim());
        }
        return result;
    }

    // After a short run xvfb-run now and then fails to remove its own temporary folder and exits 5 instead of with
    // the program's exit code: such a run says nothing about the program.
    private static bool XvfbFailed(ChildResult r) =>
        r.ExitCode != 0 && (r.Error.Contains("Xvfb failed to start", StringComparison.Ordinal)
            || r.Error.Contains("xvfb-run: error: problem while cleaning up temporary directory", StringComparison.Ordinal));

    /// <summary>Runs a program with the given environment changes (null removes a variable).</summary>
    public static ChildResult Run(string file, IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
        {
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"cannot start {file}");
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish in time; output: {stdout.Result} {stderr.Result}");
        }
        return new ChildResult(p.ExitCode, stdout.Result, stderr.Result);
    }
}
