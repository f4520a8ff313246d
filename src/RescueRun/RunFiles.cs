using System.CommandLine;

namespace RescueRun;

/// <summary>The files a run writes beside the data folder on request: the level report and the input recording.</summary>
internal static class RunFiles
{
    /// <summary>An option naming a file the run writes; a folder in the way is said before the game starts.</summary>
    public static Option<string?> OutputOption(string name, string description)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (path == null) return;
            if (string.IsNullOrWhiteSpace(path)) r.AddError($"{name}: the path is empty");
            else if (Directory.Exists(path)) r.AddError($"{name}: '{path}' is a folder, not a file");
        });
        return option;
    }

    /// <summary>Creates (or empties) the file; on failure says why in one line and sets <paramref name="failed"/>.</summary>
    public static StreamWriter? Open(string? path, string name, TextWriter error, out bool failed)
    {
        failed = false;
        if (path == null) return null;
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            return new StreamWriter(full, append: false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"rescue-run: {name}: cannot write '{path}': {ex.Message.ReplaceLineEndings(" ").Trim()}");
            failed = true;
            return null;
        }
    }
}
