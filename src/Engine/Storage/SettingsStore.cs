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

    /// <summary>Largest store file read; a bigger one is no store the game wrote and is set aside.</summary>
    public const long MaxFileBytes = 64L << 20;

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Keys whose value is still the one read from the file (a wrong type there is the file's damage, not the game's).</summary>
    private readonly HashSet<string> _loadedKeys = new(StringComparer.Ordinal);
    private readonly HashSet<string> _wrongTypeSaid = new(StringComparer.Ordinal);

    /// <summary>The file's bytes as read at start, while a copy of them may still be wanted.</summary>
    private byte[]? _loaded;

    /// <summary>Where the copy of the file as read was kept, once one was.</summary>
    private string? _copy;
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

    /// <summary>The number under <paramref name="key"/>; text there is read as missing, said once and kept in a copy of the file.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is int i) return i;
        WrongType(key, "text", "a number");
        return defaultValue;
    }

    /// <summary>The text under <paramref name="key"/>; a number there is read as missing, said once and kept in a copy of the file.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        if (!_values.TryGetValue(key, out var v)) return defaultValue;
        if (v is string s) return s;
        WrongType(key, "a number", "text");
        return defaultValue;
    }

    /// <summary>
    /// Moves the value under <paramref name="from"/> to the first free key of <paramref name="aside"/>, "aside.2",
    /// "aside.3" and so on, in one write, so that an older value kept aside is never overwritten. Returns the key
    /// it went to, or null when <paramref name="from"/> is not there.
    /// </summary>
    public string? MoveAside(string from, string aside)
    {
        if (!_values.Remove(from, out var value)) return null;
        var to = aside;
        for (int n = 2; _values.ContainsKey(to); n++) to = $"{aside}.{n}";
        _values[to] = value;
        _loadedKeys.Remove(from);
        _dirty = true;
        Save();
        return to;
    }

    /// <summary>
    /// Keeps a copy of the file as it was read at start, for values a reader finds damaged after the store was read
    /// (once a run: later calls name the same copy). Returns the copy's file name, or null when there is none (no
    /// file was read, the store is read-only, or the copy cannot be written); the caller says why in its own line.
    /// </summary>
    public string? KeepCopy()
    {
        if (_copy != null) return Path.GetFileName(_copy);
        if (_loaded == null || ReadOnly) return null;
        try
        {
            return Path.GetFileName(SetAside(move: false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: a copy of {FilePath} could not be kept ({ex.Message})");
            return null;
        }
    }

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

    /// <summary>Gives a value another key in one write (nothing happens when <paramref name="from"/> is not there).</summary>
    public void MoveKey(string from, string to)
    {
        if (!_values.Remove(from, out var value)) return;
        _values[to] = value;
        _loadedKeys.Remove(from);
        _loadedKeys.Remove(to);
        _dirty = true;
        Save();
    }

    public void DeleteKey(string key)
    {
        _loadedKeys.Remove(key);
        if (_values.Remove(key))
        {
            _dirty = true;
            Save();
        }
    }

    public void DeleteAll()
    {
        _loadedKeys.Clear();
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
            // A write that failed leaves nothing behind: the next one makes a temp file of its own.
            try { File.Delete(tmp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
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
        _loadedKeys.Remove(key);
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
        byte[] bytes;
        try
        {
            // Never opened unless it is a file of some length: a pipe or a device in its place would block or never end.
            long length = new FileInfo(FilePath).Length;
            if (length == 0)
            {
                KeepAside("is empty, or not a regular file", move: true);
                return;
            }
            if (length > MaxFileBytes)
            {
                KeepAside($"is {length} bytes long, more than the {MaxFileBytes} a store may be", move: true);
                return;
            }
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KeepAside($"cannot be read ({ex.Message})", move: true);
            return;
        }
        _loaded = bytes;
        var dropped = new List<string>();
        var twice = new List<string>();
        var badText = new List<string>();
        int unnamed = 0;
        try
        {
            // Text the game writes is UTF-8 (a byte-order mark is allowed, as editors add one); bytes that are not are damage.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                string name;
                try
                {
                    name = prop.Name;
                }
                catch (InvalidOperationException)
                {
                    // Bytes that are not UTF-8, or an escaped half of a character pair: the key cannot be said, let alone written back.
                    unnamed++;
                    continue;
                }
                if (_values.ContainsKey(name))
                {
                    if (!twice.Contains(name)) twice.Add(name);
                    continue;
                }
                switch (prop.Value.ValueKind)
                {
                    case JsonValueKind.Number when prop.Value.TryGetInt32(out var i):
                        _values[name] = i;
                        break;
                    case JsonValueKind.String when TryText(prop.Value, out var s):
                        _values[name] = s;
                        break;
                    case JsonValueKind.String:
                        badText.Add(name);
                        break;
                    default:
                        dropped.Add(name);
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            _values.Clear();
            KeepAside($"is damaged ({ex.Message.Split('\n')[0]})", move: true);
            return;
        }
        foreach (var key in _values.Keys) _loadedKeys.Add(key);
        // The readable keys stay; the file as it was is kept aside for whoever wants the rest, one line for each kind of damage.
        if (dropped.Count > 0)
            KeepAside($"is damaged: {Names(dropped)} {(dropped.Count == 1 ? "holds" : "hold")} neither an int nor a string and {(dropped.Count == 1 ? "was" : "were")} dropped, every other key was kept", move: false);
        if (badText.Count > 0)
            KeepAside($"is damaged: {Names(badText)} {(badText.Count == 1 ? "holds" : "hold")} text that is not valid UTF-8 or UTF-16 and {(badText.Count == 1 ? "was" : "were")} dropped, every other key was kept", move: false);
        if (unnamed > 0)
            KeepAside($"is damaged: {unnamed} {(unnamed == 1 ? "key is" : "keys are")} not valid text and {(unnamed == 1 ? "was" : "were")} dropped, every other key was kept", move: false);
        if (twice.Count > 0)
            KeepAside($"is damaged: {Names(twice)} {(twice.Count == 1 ? "is" : "are")} written more than once; the first value was kept", move: false);
    }

    /// <summary>A string's text, false when it holds bytes that are not UTF-8 or an escaped half of a character pair (no text at all).</summary>
    private static bool TryText(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static string Names(IEnumerable<string> keys) => string.Join(", ", keys.Select(k => $"\"{DebugLog.Shorten(k, 80)}\""));

    private void WrongType(string key, string holds, string wanted)
    {
        if (!_wrongTypeSaid.Add(key)) return;
        if (_loadedKeys.Contains(key))
            KeepAside($"is damaged: \"{DebugLog.Shorten(key, 80)}\" holds {holds} where {wanted} is read, and is read as missing", move: false);
        else
            _log?.Error($"settings: \"{DebugLog.Shorten(key, 80)}\" holds {holds} where {wanted} is read; read as missing");
    }

    private void KeepAside(string why, bool move)
    {
        string then = move ? "started with empty settings" : "going on with the rest";
        if (ReadOnly)
        {
            _log?.Error($"settings: {FilePath} {why}; {then} (the file is left as it is)");
            return;
        }
        if (!move && _loaded == null)
        {
            _log?.Error($"settings: {FilePath} {why}; {then}");
            return;
        }
        if (!move && _copy != null)
        {
            _log?.Error($"settings: {FilePath} {why}; a copy is kept as {Path.GetFileName(_copy)} and {then}");
            return;
        }
        try
        {
            var aside = SetAside(move);
            _log?.Error($"settings: {FilePath} {why}; kept {(move ? "it" : "a copy")} as {Path.GetFileName(aside)} and {then}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: {FilePath} {why} and could not be kept aside ({ex.Message}); {then}");
        }
    }

    /// <summary>Moves the file, or writes a copy of it as read, to a dated name of its own: an older one is never overwritten.</summary>
    private string SetAside(bool move)
    {
        var stamp = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        var aside = stamp;
        for (int n = 2; ; n++)
        {
            try
            {
                if (move) MoveUnlessTaken(FilePath, aside);
                else
                {
                    using var copy = new FileStream(aside, FileMode.CreateNew, FileAccess.Write);
                    copy.Write(_loaded);
                    copy.Flush(flushToDisk: true);
                    _copy = aside;
                }
                return aside;
            }
            catch (IOException) when (Path.Exists(aside) && n < 1000)
            {
                aside = $"{stamp}-{n}";
            }
        }
    }

    /// <summary>Renames a file, failing (rather than replacing it) when the new name is taken.</summary>
    private static void MoveUnlessTaken(string from, string to)
    {
        if (Path.Exists(to)) throw new IOException($"{to} exists");
        File.Move(from, to, overwrite: false);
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
