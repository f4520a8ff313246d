using System.Runtime;

namespace RescueRun;

/// <summary>
/// Start-up compiles a few thousand methods before the first picture. The runtime notes which ones in a profile
/// kept in the data folder, and on the next start compiles them on a spare core ahead of the main thread.
/// A data folder's first start has no notes of its own yet: it begins with those the build made beside the program
/// (a short headless run of what it built; a build without them starts as before). A folder that cannot be written
/// only means no profile: nothing else changes.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDir)
    {
        var root = Path.GetFullPath(dataDir);
        SeedFromBuild(root, Path.Combine(AppContext.BaseDirectory, FileName));
        ProfileOptimization.SetProfileRoot(root);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>Copies the build's notes (<paramref name="built"/>) into a data folder that has none: the runtime reads and writes the profile in one place.</summary>
    internal static void SeedFromBuild(string root, string built)
    {
        var kept = Path.Combine(root, FileName);
        try
        {
            if (File.Exists(kept) || !File.Exists(built)) return;
            Directory.CreateDirectory(root);
            File.Copy(built, kept);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // No notes to begin with: the start compiles as it goes.
        }
    }
}
