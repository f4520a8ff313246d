namespace Ostrel.Content;

/// <summary>The content's files as digests of it read them: every JSON file under a folder, in ordinal order of its name relative to the folder.</summary>
public static class ContentFiles
{
    /// <summary>Each file's name relative to <paramref name="root"/> (with '/' between folders) and its full path.</summary>
    public static IEnumerable<(string Name, string Path)> InNameOrder(string root) =>
        Directory.GetFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => (Name: Path.GetRelativePath(root, f).Replace('\\', '/'), Path: f))
            .OrderBy(f => f.Name, StringComparer.Ordinal);
}
