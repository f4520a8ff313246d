using System.Xml.Linq;

namespace Engine.Raylib.Tests;

/// <summary>
/// The Linux release as a player gets it: the archive the release script makes, unpacked into a folder of its own
/// under the temp folder, far from the repository and its build output. The script runs once for all the tests that
/// share this fixture, unless RESCUE_RUN_RELEASE_DIR names a folder where it already left its archives (CI makes
/// the release before the tests).
/// </summary>
public sealed class ReleaseBuild : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-release-" + Guid.NewGuid().ToString("N"));

    public ReleaseBuild()
    {
        if (!OperatingSystem.IsLinux())
        {
            Problem = "the Linux release is made and run on Linux only";
            return;
        }
        Repository = FindRepository();
        Version = XDocument.Load(Path.Combine(Repository, "Directory.Build.props")).Descendants("Version").First().Value.Trim();
        Directory.CreateDirectory(_dir);
        var archives = Environment.GetEnvironmentVariable("RESCUE_RUN_RELEASE_DIR") is { Length: > 0 } made && Directory.Exists(made)
            ? made
            : Make();
        if (archives == null) return;
        var archive = Path.Combine(archives, $"RescueRun-{Version}-linux-x64.tar.gz");
        if (!File.Exists(archive))
        {
            Problem = $"the release made no {Path.GetFileName(archive)} in {archives}";
            return;
        }
        var player = Path.Combine(_dir, "player");
        Directory.CreateDirectory(player);
        var unpack = ChildProcess.Run("tar", ["-xzf", archive, "-C", player]);
        if (unpack.ExitCode != 0)
        {
            Problem = $"the archive does not unpack: {unpack.Error}";
            return;
        }
        Folder = Path.Combine(player, $"RescueRun-{Version}-linux-x64");
        Program = Path.Combine(Folder, "RescueRun");
        if (!File.Exists(Program)) Problem = $"no program in the unpacked archive ({Folder})";
    }

    /// <summary>Why there is no release to try (null when there is one).</summary>
    public string? Problem { get; private set; }

    public string Repository { get; } = "";

    /// <summary>The version the repository names in Directory.Build.props.</summary>
    public string Version { get; } = "";

    /// <summary>The unpacked folder, and the program in it.</summary>
    public string Folder { get; } = "";

    public string Program { get; } = "";

    /// <summary>A folder of the test's own for a run's data.</summary>
    public string NewDataDir() => Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs the unpacked program as a player's machine would, with no .NET to lean on: the SDK's folders are off the
    /// PATH and the runtime's variables are unset.
    /// </summary>
    public ChildResult Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, TimeSpan? timeout = null)
    {
        var clean = new Dictionary<string, string?>
        {
            ["PATH"] = "/usr/local/bin:/usr/bin:/bin",
            ["DOTNET_ROOT"] = null,
            ["DOTNET_HOST_PATH"] = null,
            ["DOTNET_ROLL_FORWARD"] = null,
            ["MSBuildExtensionsPath"] = null,
            ["MSBUILD_EXE_PATH"] = null,
        };
        if (env != null)
        {
            foreach (var (k, v) in env) clean[k] = v;
        }
        return ChildProcess.Run(Program, args, timeout ?? TimeSpan.FromSeconds(120), clean, workingDirectory: _dir);
    }

    /// <summary>The commit the repository's checkout is at (short, as the program prints it), or null outside git.</summary>
    public string? Commit()
    {
        try
        {
            var head = ChildProcess.Run("git", ["-C", Repository, "rev-parse", "HEAD"]);
            return head.ExitCode == 0 ? head.Output.Trim()[..12] : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private string? Make()
    {
        var made = Path.Combine(_dir, "made");
        var run = ChildProcess.Run("bash", [Path.Combine(Repository, "release", "make-release.sh"), "--system", "linux-x64", "--out", made], TimeSpan.FromMinutes(15));
        if (run.ExitCode == 0) return made;
        Problem = $"the release script failed ({run.ExitCode}): {run.Output} {run.Error}";
        return null;
    }

    /// <summary>The repository the tests were built in (the folder with Directory.Build.props and the release script).</summary>
    public static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && File.Exists(Path.Combine(dir.FullName, "release", "make-release.sh")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the tests do not run from inside the repository: no release script found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
