using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// Starts our own programs (the window probe, the game executable) in child processes: directly when a
/// display is there, on a private Xvfb screen of their own otherwise.
/// </summary>
public static class ChildProcess
{
    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    public static string BesideTests(string file) => Path.Combine(AppContext.BaseDirectory, file);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Why no window can be had here, or null.</summary>
    public static string? NoWindowReason()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (HasDisplay || PrivateScreen.Program() != null) return null;
        return "no display and no Xvfb on this machine (install xvfb, or run .ci/run, to run the window tests)";
    }

    /// <summary>Runs `dotnet DLL ARGS...` where a window can open; skips the test when none can.</summary>
    public static ChildResult RunWithWindow(string dll, IEnumerable<string> args, TimeSpan? timeout = null)
    {
        var reason = NoWindowReason();
        Skip.If(reason != null, reason);
        var all = new List<string> { dll };
        all.AddRange(args);
        if (HasDisplay || !OperatingSystem.IsLinux()) return Run(Dotnet, all, timeout);
        using var screen = PrivateScreen.TryStart(out var failure);
        Skip.If(screen == null, "Xvfb is installed but does not start here: " + failure);
        return Run(Dotnet, all, timeout, new Dictionary<string, string?> { ["DISPLAY"] = screen!.Display, ["WAYLAND_DISPLAY"] = null });
    }

    /// <summary>
    /// A child game runs in a locale of no territory (so no consent is asked), whatever the machine's own is,
    /// unless a test sets one.
    /// </summary>
    public static void NoTerritory(ProcessStartInfo psi) => psi.Environment["LC_ALL"] = "C.UTF-8";

    /// <summary>Runs a program with the given environment changes (null removes a variable), in <paramref name="workingDirectory"/> when given.</summary>
    public static ChildResult Run(string file, IEnumerable<string> args, TimeSpan? timeout = null, IReadOnlyDictionary<string, string?>? env = null, string? workingDirectory = null)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        foreach (var a in args) psi.ArgumentList.Add(a);
        NoTerritory(psi);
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
