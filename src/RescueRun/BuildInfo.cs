using System.Reflection;

namespace RescueRun;

/// <summary>
/// What this program is: the product's name, its version (set once, in Directory.Build.props) and the commit it was
/// built from, which the build appends to the informational version ("1.2.0+0123abc...").
/// </summary>
internal static class BuildInfo
{
    private static readonly Assembly Program = typeof(BuildInfo).Assembly;

    public static string Product { get; } = Program.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Rescue Run";

    private static string Informational { get; } = Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version { get; } = Informational.Split('+')[0];

    /// <summary>The commit's short hash, or "unknown" for a build made outside a git checkout.</summary>
    public static string Commit { get; } = Informational.Split('+') is [_, var hash, ..] && hash.Length > 0 ? hash[..Math.Min(12, hash.Length)] : "unknown";

    /// <summary>The one line <c>--version</c> prints and the log begins with.</summary>
    public static string Line { get; } = $"{Product} {Version} (commit {Commit})";
}
