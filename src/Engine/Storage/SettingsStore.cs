using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.App;

namespace Engine.Storage;

/// <summary>
/// The durable key-value store: ints and strings in one JSON object on disk. Every write goes to disk
/// at once and atomically (a temp file of its own, flush, rename), so a crash leaves the old or the new
/// value, never a broken file. A file that cannot be read at all is moved aside and the store starts
/// empty; a file with some unreadable values keeps every readable key, and a copy of it is kept aside.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The end of every temp file name; those left by a crash are removed on start.</summary>
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private bool _dirty;
    private bool _failureReported;
    private int _batchDepth;

    /// <param name="readOnly">The folder cannot be written (said once by whoever found out): keep the values in memory only, silently.</param>
    /// <exception cref="IOException">The store's path is taken by a folder.</exception>
    public SettingsStore(string path, DebugLog? log = null, bool readOnly = false)
    {
        FilePath = path;
        _log = log;
        ReadOnly = readOnly;
        if (Directory.Exists(path))
            throw new IOException($"the store {path} is a folder, not a file; move it out of the way to play");
        Load();
    }

    public string FilePath { get; }

    /// <summary>Nothing is written: the values live for this run only.</summary>
    public bool ReadOnly { get; }

    /// <summary>Whether every value set so far has reached the disk.</summary>
    public bool IsSaved => !_dirty;

    /// <summary>Runs between writing the temp file and renaming it; lets tests cut the write short.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    /// <summary>Gives a value another key in one write (nothing happens when <paramref name="from"/> is not there).</summary>
    public void MoveKey(string from, string to)
    {
        if (!_values.Remove(from, out var value)) return;
        _values[to] = value;
        _dirty = true;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            _dirty = true;
            Save();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
        Save();
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>
    /// Holds every write back until the returned scope is disposed, then writes once: changes that belong
    /// together (a purchase and its payment) reach the disk together or not at all. Scopes nest; the
    /// outermost one writes.
    /// </summary>
    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>Writes pending changes; every setter already does (outside a batch), so this only retries a failed write.</summary>
    public void Save()
    {
        if (!_dirty || ReadOnly || _batchDepth > 0) return;
        // A name of its own per write: two writers never share a temp file.
        var tmp = $"{FilePath}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
            Directory.CreateDirectory(dir);
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            if (_failureReported) _log?.Info($"settings: {FilePath} is written again");
            _failureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once until a write succeeds again: a full disk does not flood the log.
            if (!_failureReported) _log?.Error($"settings: cannot write {FilePath}: {ex.Message}; progress is kept in memory and written when possible");
            _failureReported = true;
        }
    }

    private sealed class BatchScope(SettingsStore store) : IDisposable
    {
        private SettingsStore? _store = store;

        public void Dispose()
        {
            if (_store == null) return;
            _store._batchDepth--;
            _store.Save();
            _store = null;
        }
    }

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
        Save();
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            foreach (var (key, value) in _values)
            {
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, (string)value);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        // A temp file left by a crash before its rename is an unfinished write: the main file still holds the old values.
        if (!ReadOnly) RemoveTempFiles();
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read ({ex.Message})", move: true);
            return;
        }
        var dropped = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out var i):
                        _values[prop.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _values[prop.Name] = prop.Value.GetString()!;
                        break;
                    default:
                        dropped.Add(prop.Name);
                        break;
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            KeepAside($"is damaged ({ex.Message.Split('\n')[0]})", move: true);
            return;
        }
        if (dropped.Count > 0)
        {
            // The readable keys stay; the file as it was is kept aside for whoever wants the rest.
            var names = string.Join(", ", dropped.Select(k => $"\"{DebugLog.Shorten(k, 80)}\""));
            KeepAside($"is damaged: {names} {(dropped.Count == 1 ? "holds" : "hold")} neither an int nor a string and {(dropped.Count == 1 ? "was" : "were")} dropped, every other key was kept", move: false);
        }
    }

    private void KeepAside(string why, bool move)
    {
        string then = move ? "started with empty settings" : "going on with the rest";
        if (ReadOnly)
        {
            _log?.Error($"settings: {FilePath} {why}; {then} (the file is left as it is)");
            return;
        }
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            if (move) File.Move(FilePath, aside);
            else File.Copy(FilePath, aside);
            _log?.Error($"settings: {FilePath} {why}; kept {(move ? "it" : "a copy")} as {Path.GetFileName(aside)} and {then}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: {FilePath} {why} and could not be kept aside ({ex.Message}); {then}");
        }
    }

    private void RemoveTempFiles()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var tmp in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + "*" + TempSuffix))
            {
                try { File.Delete(tmp); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
