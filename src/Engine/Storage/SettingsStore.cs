using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The durable key-value store: ints and strings in one JSON object on disk. Every write goes to disk
/// at once and atomically (temp file, flush, rename), so a crash leaves the old or the new value,
/// never a broken file. A damaged file is moved aside and logged, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly DebugLog? _log;
    private bool _dirty;

    public SettingsStore(string path, DebugLog? log = null)
    {
        FilePath = path;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>Runs between writing the temp file and renaming it; lets tests cut the write short.</summary>
    internal Action? BeforeRename { get; set; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? string.Empty);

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

    /// <summary>Writes pending changes; every setter already does, so this only retries a failed write.</summary>
    public void Save()
    {
        if (!_dirty) return;
        var dir = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        Directory.CreateDirectory(dir);
        var tmp = FilePath + ".tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Serialize());
                stream.Flush(flushToDisk: true);
            }
            BeforeRename?.Invoke();
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
        }
        catch (IOException ex)
        {
            _log?.Error($"settings: cannot write {FilePath}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            _log?.Error($"settings: cannot write {FilePath}: {ex.Message}");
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
        TryDelete(FilePath + ".tmp");
        if (!File.Exists(FilePath)) return;
        string text;
        try
        {
            text = File.ReadAllText(FilePath, Encoding.UTF8);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({ex.Message})");
            return;
        }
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
                        throw new JsonException($"key \"{prop.Name}\" holds neither an int nor a string");
                }
            }
        }
        catch (JsonException ex)
        {
            _values.Clear();
            MoveAside($"is damaged ({ex.Message.Split('\n')[0]})");
        }
    }

    private void MoveAside(string why)
    {
        var aside = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(FilePath, aside);
            _log?.Error($"settings: {FilePath} {why}; kept it as {Path.GetFileName(aside)} and started with empty settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log?.Error($"settings: {FilePath} {why} and could not be moved aside ({ex.Message}); starting with empty settings");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
