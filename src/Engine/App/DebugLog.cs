namespace Engine.App;

/// <summary>
/// The debug log: every line goes to standard output (when asked) and to the log file, flushed at once,
/// so nothing is lost if the process dies. The previous run's file is kept as log.prev.txt. A line
/// longer than <see cref="MaxLineLength"/> is cut short, and a file that cannot be written (a read-only
/// folder, a full disk) is given up with one line on standard error: the log never stops the game.
/// </summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>Longest line written; the rest is replaced by a note of how much was cut.</summary>
    public const int MaxLineLength = 2000;

    private const int KeptLines = 4096;

    private readonly object _gate = new();
    private readonly bool _console;
    private readonly Queue<string> _recent = new();
    private readonly string _path;
    private TextWriter? _file;

    /// <param name="writable">False when the folder is known to be read-only: no file is tried.</param>
    public DebugLog(string path, bool console, bool writable = true)
    {
        _console = console;
        _path = path;
        if (!writable) return;
        try
        {
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.txt"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log: cannot write {path}: {ex.Message}; the log goes on without its file");
        }
    }

    /// <summary>A log over a writer of the caller's (tests hand in one that fails).</summary>
    internal DebugLog(TextWriter file, string shownPath, bool console)
    {
        _console = console;
        _path = shownPath;
        _file = file;
    }

    /// <summary>Whether lines still reach the log file.</summary>
    public bool HasFile
    {
        get
        {
            lock (_gate) return _file != null;
        }
    }

    public void Info(string message) => Write(message);

    public void Warning(string message) => Write("warning: " + message);

    public void Error(string message) => Write("error: " + message);

    public void Exception(Exception ex) => Write("exception: " + ex);

    /// <summary>An error the caller also tells the user in its own words: written to the file, not echoed.</summary>
    public void ErrorToFile(string message) => Write("error: " + message, echo: false);

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate) return _recent.ToArray();
        }
    }

    /// <summary>The text itself when short enough, else its start and how many characters were left out.</summary>
    public static string Shorten(string text, int max = MaxLineLength)
    {
        if (text.Length <= max) return text;
        return $"{text[..max]}... ({text.Length - max} more characters)";
    }

    private void Write(string line, bool echo = true)
    {
        line = Shorten(line);
        lock (_gate)
        {
            _recent.Enqueue(line);
            if (_recent.Count > KeptLines) _recent.Dequeue();
            if (_console && echo) Console.Out.WriteLine(line);
            if (_file == null) return;
            try
            {
                _file.WriteLine(line);
            }
            catch (ObjectDisposedException)
            {
                _file = null;
            }
            catch (IOException ex)
            {
                GiveUpFile(ex);
            }
        }
    }

    private void GiveUpFile(IOException ex)
    {
        var file = _file;
        _file = null;
        try { file?.Dispose(); }
        catch (IOException) { }
        Console.Error.WriteLine($"log: cannot write {_path} any more: {ex.Message}; the game goes on without its log file");
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
