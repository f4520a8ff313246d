namespace Engine;

/// <summary>
/// The debug log: every line goes to standard output (when asked) and to the log file, flushed at once,
/// so nothing is lost if the process dies. The previous run's file is kept as log.prev.txt.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private const int KeptLines = 4096;

    private readonly object _gate = new();
    private readonly StreamWriter? _file;
    private readonly bool _console;
    private readonly Queue<string> _recent = new();

    public DebugLog(string path, bool console)
    {
        _console = console;
        try
        {
            if (File.Exists(path)) File.Move(path, Path.ChangeExtension(path, ".prev.txt"), overwrite: true);
            _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log: cannot write {path}: {ex.Message}");
        }
    }

    public void Info(string message) => Write(message);

    public void Warning(string message) => Write("warning: " + message);

    public void Error(string message) => Write("error: " + message);

    public void Exception(Exception ex) => Write("exception: " + ex);

    /// <summary>The last lines written, oldest first.</summary>
    public IReadOnlyList<string> Recent
    {
        get
        {
            lock (_gate) return _recent.ToArray();
        }
    }

    private void Write(string line)
    {
        lock (_gate)
        {
            _recent.Enqueue(line);
            if (_recent.Count > KeptLines) _recent.Dequeue();
            if (_console) Console.Out.WriteLine(line);
            try { _file?.WriteLine(line); }
            catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        lock (_gate) _file?.Dispose();
    }
}
