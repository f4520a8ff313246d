using System.CommandLine;
using System.Text;

namespace RescueRun;

/// <summary>
/// The files a run writes beside the data folder on request: the level report and the input recording. Each is
/// checked before anything is written, refused inside the data folder (where it could take a saved file's place),
/// and written to a temp file of its own that takes the file's name only when the run ends cleanly: a run that is
/// refused (another game holds the folder) or fails leaves the file as it was.
/// </summary>
internal static class RunFiles
{
    /// <summary>An option naming a file the run writes; a folder in the way is said before the game starts.</summary>
    public static Option<string?> OutputOption(string name, string description)
    {
        var option = new Option<string?>(name) { Description = description, HelpName = "FILE" };
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count == 0) return;
            var path = r.Tokens[0].Value;
            if (string.IsNullOrWhiteSpace(path)) r.AddError($"{name}: the path is empty");
            else if (Directory.Exists(path)) r.AddError($"{name}: '{path}' is a folder, not a file");
        });
        return option;
    }

    /// <summary>Why <paramref name="path"/> may not be written by a run on <paramref name="dataDir"/>, or null.</summary>
    public static string? Refusal(string path, string name, string dataDir)
    {
        try
        {
            var file = Path.GetFullPath(path);
            var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
            if (file.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || file == folder)
                return $"{name}: '{path}' lies in the data folder {dataDir}, whose files are the game's own; write it elsewhere";
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{name}: '{path}' is not a usable path ({ex.Message.ReplaceLineEndings(" ").Trim()})";
        }
        return null;
    }

    /// <summary>Starts writing the file (through its temp file); on failure says why in one line and sets <paramref name="failed"/>.</summary>
    public static OutputFile? Open(string? path, string name, TextWriter error, out bool failed)
    {
        failed = false;
        if (path == null) return null;
        try
        {
            return new OutputFile(path, name, error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"rescue-run: {name}: cannot write '{path}': {ex.Message.ReplaceLineEndings(" ").Trim()}");
            failed = true;
            return null;
        }
    }

    /// <summary>Ends a run's files: kept when the run ended cleanly (<paramref name="code"/> 0), dropped otherwise; the run's code, or 1 when a file failed.</summary>
    public static int Finish(int code, params OutputFile?[] files)
    {
        bool ok = true;
        foreach (var file in files)
        {
            if (file == null) continue;
            if (code == CommandLine.Ok) ok &= file.Commit();
            file.Dispose();
        }
        return code == CommandLine.Ok && !ok ? CommandLine.Failed : code;
    }
}

/// <summary>
/// A file a run writes as it goes. Writes go to a temp file beside it, which takes its name at <see cref="Commit"/>;
/// a write that fails (a full disk) is said once on the error stream and the run goes on without the file, its old
/// content left as it was. A file of no length (a device such as /dev/null, a pipe, or an empty file) has nothing to
/// keep and is written in place.
/// </summary>
internal sealed class OutputFile : TextWriter
{
    private readonly string _path;
    private readonly string _name;
    private readonly TextWriter _error;
    private readonly string? _temp;
    private StreamWriter? _writer;
    private bool _done;

    public OutputFile(string path, string name, TextWriter error)
    {
        _path = Path.GetFullPath(path);
        _name = name;
        _error = error;
        if (Path.GetDirectoryName(_path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var info = new FileInfo(_path);
        bool inPlace = info.Exists && info.Length == 0;
        _temp = inPlace ? null : $"{_path}.{Guid.NewGuid():N}.tmp";
        var stream = new FileStream(_temp ?? _path, inPlace ? FileMode.Open : FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        _writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    /// <summary>A write failed and was said; the file keeps what it held before the run.</summary>
    public bool Failed { get; private set; }

    public override Encoding Encoding => Encoding.UTF8;

    public override void Write(char value) => Guard(w => w.Write(value));

    public override void Write(char[] buffer, int index, int count) => Guard(w => w.Write(buffer, index, count));

    public override void Write(ReadOnlySpan<char> buffer)
    {
        if (_writer == null) return;
        try
        {
            _writer.Write(buffer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(ex);
        }
    }

    public override void Write(string? value) => Guard(w => w.Write(value));

    public override void WriteLine(string? value) => Guard(w => w.WriteLine(value));

    public override void WriteLine() => Guard(w => w.WriteLine());

    public override void Flush() => Guard(w => w.Flush());

    /// <summary>Gives the written file its name; false (said in one line) when it cannot be written.</summary>
    public bool Commit()
    {
        if (_done) return !Failed;
        Guard(w => w.Flush());
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
            if (!Failed && _temp != null) File.Move(_temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
        _done = true;
        RemoveTemp();
        return !Failed;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing && !_done)
        {
            _done = true;
            try { _writer?.Dispose(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            _writer = null;
            RemoveTemp();
        }
        base.Dispose(disposing);
    }

    private void Guard(Action<StreamWriter> write)
    {
        if (_writer == null) return;
        try
        {
            write(_writer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        if (Failed) return;
        Failed = true;
        _error.WriteLine($"rescue-run: {_name}: cannot write '{_path}': {ex.Message.ReplaceLineEndings(" ").Trim()}; the run goes on without it{(_temp != null && File.Exists(_path) ? " and the file keeps what it held" : "")}");
        var writer = _writer;
        _writer = null;
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        RemoveTemp();
    }

    private void RemoveTemp()
    {
        if (_temp == null) return;
        try { File.Delete(_temp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
