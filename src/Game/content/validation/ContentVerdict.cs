using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Engine.Resources;
using Engine.Storage;

namespace Ostrel.Content.Validation;

/// <summary>
/// The verdict of a check that found the content sound, kept in the data folder beside the start-up profile, so
/// that a later start over the very same content skips the check. It is keyed by the content's own bytes and by
/// the build that checked them: a changed byte, a file more or less, or another build of the rules checks
/// everything again. Content with a problem is never kept: every start finds and reports it anew.
/// </summary>
public static class ContentVerdict
{
    public const string FileName = "content.checked";

    /// <summary>
    /// The content's JSON files' paths and bytes, hashed (lowercase hex), or null when the folder cannot be read. Not
    /// a cryptographic hash: it tells this program's own files from an edited copy, and a start need not load a
    /// cryptography library for it.
    /// </summary>
    public static string? ContentHash(string root)
    {
        try
        {
            if (!Directory.Exists(root)) return null;
            var hash = new XxHash128();
            foreach (var (file, path) in ContentFiles.InNameOrder(root))
            {
                var bytes = File.ReadAllBytes(path);
                hash.Append(Encoding.UTF8.GetBytes($"{file}\n{bytes.Length}\n"));
                hash.Append(bytes);
            }
            return Convert.ToHexStringLower(hash.GetCurrentHash());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The key a verdict is kept under: the content's hash and the build of the rules, or null when either is unknown.</summary>
    public static string? Key(string root)
    {
        var content = ContentHash(root);
        var build = Build();
        return content == null || build == null ? null : content + " " + build;
    }

    /// <summary>Whether <paramref name="dataDir"/> holds a verdict at all (of whatever content and build).</summary>
    public static bool IsKept(string dataDir) => File.Exists(Path.Combine(dataDir, FileName));

    /// <summary>The kept verdict for <paramref name="key"/> in <paramref name="dataDir"/>, or null when there is none for it.</summary>
    public static ContentReport? Read(string dataDir, string key)
    {
        try
        {
            var path = Path.Combine(dataDir, FileName);
            if (!File.Exists(path)) return null;
            var words = File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // content hash, build, levels, files
            if (words.Length != 4 || words[0] + " " + words[1] != key) return null;
            if (!int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1) return null;
            if (!int.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out int files) || files < 1) return null;
            return new ContentReport([], levels, files) { Kept = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps a sound report under <paramref name="key"/>; a report with problems, or a folder that cannot be written, keeps nothing.</summary>
    public static void Write(string dataDir, string key, ContentReport report)
    {
        if (!report.IsSound || report.Kept) return;
        if (!Directory.Exists(dataDir)) return;
        var line = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{key} {report.Levels} {report.Files}\n"));
        KeptFile.Write(Path.Combine(dataDir, FileName), file => file.Write(line));
    }

    /// <summary>The build of the rules (this assembly and the resource reader's), or null where the runtime cannot say.</summary>
    private static string? Build()
    {
        try
        {
            return typeof(ContentVerdict).Assembly.ManifestModule.ModuleVersionId.ToString("N") + typeof(ResourceStore).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];
        }
        catch (Exception ex) when (ex is NotSupportedException or InvalidOperationException)
        {
            return null;
        }
    }
}
