using System.Runtime;

namespace RescueRun;

/// <summary>
/// Start-up compiles a few thousand methods before the first picture. The runtime notes which ones in a profile
/// kept in the data folder, and on the next start compiles them on a spare core ahead of the main thread.
/// A folder that cannot be written only means no profile: nothing else changes.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Start(string dataDir)
    {
        ProfileOptimization.SetProfileRoot(Path.GetFullPath(dataDir));
        ProfileOptimization.StartProfile(FileName);
    }
}
