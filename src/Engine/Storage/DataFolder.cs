namespace Engine.Storage;

/// <summary>
/// The folder where one game keeps its store, log and reports. Opening it makes it if needed and takes
/// its lock, so a second game on the same folder is refused instead of overwriting the first one's
/// saves and log. A folder that exists but cannot be written is opened read-only: the game plays on
/// and nothing is written.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string LockFileName = "lock";

    private FileStream? _lock;

    private DataFolder(string path, FileStream? lockFile)
    {
        Path = path;
        _lock = lockFile;
    }

    public string Path { get; }

    /// <summary>False when the folder cannot be written: progress is not saved.</summary>
    public bool Writable => _lock != null;

    /// <exception cref="IOException">The folder cannot be made, or another game holds it.</exception>
    public static DataFolder Open(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new IOException("the data folder path is empty");
        if (File.Exists(path)) throw new IOException($"the data folder {path} is a file, not a folder; give another --data-dir");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot make the data folder {path}: {ex.Message}", ex);
        }
        var lockPath = System.IO.Path.Combine(path, LockFileName);
        if (Directory.Exists(lockPath)) throw new IOException($"the data folder {path} holds a folder named {LockFileName}; move it out of the way to play");
        try
        {
            // An exclusive open is an advisory lock on Unix and a sharing lock on Windows; it goes with the process.
            var stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolder(path, stream);
        }
        catch (Exception ex) when ((ex is UnauthorizedAccessException || ex is IOException) && !Directory.Exists(lockPath) && !CanWrite(path))
        {
            return new DataFolder(path, null);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            throw new DataFolderInUseException($"another game is running on the data folder {path} (its {LockFileName} file is held): close it first, or give this one another --data-dir");
        }
    }

    private static bool CanWrite(string dir)
    {
        var probe = System.IO.Path.Combine(dir, $".probe-{Guid.NewGuid():N}");
        try
        {
            using (File.Create(probe)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
