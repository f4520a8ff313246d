using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.App;
using Engine.Core;

namespace Ostrel.Platform;

/// <summary>
/// The analytics stand-in of one application: the two services and the file they write to,
/// &lt;data-dir&gt;/analytics.jsonl. Both services put their events, already turned into JSON lines, into one
/// shared queue in the order they are reported; <see cref="AnalyticsReporter.SendEventsBuffer"/> and the
/// application's quit append the whole queue to the file. So the file holds both services' events in the
/// order they were reported, and a progression event waits for the next flush like any other. After the
/// quit flush every event is written at once, so nothing reported while the game shuts down is lost.
/// </summary>
public sealed class Analytics
{
    public const string FileName = "analytics.jsonl";

    private static readonly ConditionalWeakTable<EngineRuntime, Analytics> Bound = new();

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly List<string> _pending = new();
    private readonly DebugLog? _log;
    private bool _writeThrough;
    private bool _failureReported;
    private readonly bool _writable;

    /// <summary>Services writing to <paramref name="path"/>; <paramref name="log"/> hears of write failures.</summary>
    /// <param name="writable">False for a data folder that cannot be written (said once at start): the lines stay queued, unsaid.</param>
    public Analytics(string path, DebugLog? log = null, bool writable = true)
    {
        FilePath = path;
        _log = log;
        _writable = writable;
        Reporter = new AnalyticsReporter(this);
        Tracker = new ProgressionTracker(this);
    }

    /// <summary>The services of the engine running on this thread (bound on first use).</summary>
    public static Analytics Current => Bind(EngineRuntime.Current);

    public string FilePath { get; }

    public AnalyticsReporter Reporter { get; }

    public ProgressionTracker Tracker { get; }

    /// <summary>Lines waiting for the next flush, oldest first.</summary>
    public IReadOnlyList<string> Pending => _pending;

    /// <summary>
    /// The one pair of services of an application: writes to its data folder and flushes when it quits.
    /// Binding the same engine again returns the same services.
    /// </summary>
    public static Analytics Bind(EngineRuntime runtime) => Bound.GetValue(runtime, static r =>
    {
        var analytics = new Analytics(Path.Combine(r.Options.DataDir, FileName), r.Log, r.DataFolder.Writable);
        r.App.Quitting += analytics.FlushAtQuit;
        return analytics;
    });

    /// <summary>Appends every queued line to the file. A failed write keeps the lines for the next try.</summary>
    public void Flush()
    {
        if (_pending.Count == 0 || !_writable) return;
        var text = new StringBuilder();
        foreach (var line in _pending) text.Append(line).Append('\n');
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.AppendAllText(FilePath, text.ToString());
            _pending.Clear();
            _failureReported = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once until a write succeeds again, so a read-only folder does not flood the log.
            if (!_failureReported) _log?.Warning($"analytics: cannot write {FilePath}: {ex.Message}");
            _failureReported = true;
        }
    }

    /// <summary>The last flush of the run; from now on every event is written as it comes.</summary>
    public void FlushAtQuit()
    {
        _writeThrough = true;
        Flush();
    }

    internal void Enqueue(string line)
    {
        _pending.Add(line);
        if (_writeThrough) Flush();
    }

    // One writer and buffer per thread, reset for each line: an event allocates only its line.
    [ThreadStatic] private static ArrayBufferWriter<byte>? _lineBuffer;
    [ThreadStatic] private static Utf8JsonWriter? _lineWriter;

    private static Utf8JsonWriter LineWriter()
    {
        var buffer = _lineBuffer ??= new ArrayBufferWriter<byte>(512);
        buffer.ResetWrittenCount();
        if (_lineWriter == null) _lineWriter = new Utf8JsonWriter(buffer, WriterOptions);
        else _lineWriter.Reset(buffer);
        return _lineWriter;
    }

    private static string Line(Utf8JsonWriter w)
    {
        w.Flush();
        return Encoding.UTF8.GetString(_lineBuffer!.WrittenSpan);
    }

    internal static string ReporterLine(string name, EventParams parameters)
    {
        var w = LineWriter();
        w.WriteStartObject();
        w.WriteString("service", "reporter");
        w.WriteString("event", name);
        w.WriteStartObject("params");
        foreach (var (key, value) in parameters)
        {
            switch (value.Kind)
            {
                case ParamKind.Int: w.WriteNumber(key, value.AsInt); break;
                case ParamKind.Bool: w.WriteBoolean(key, value.AsBool); break;
                default: w.WriteString(key, value.AsText); break;
            }
        }
        w.WriteEndObject();
        w.WriteEndObject();
        return Line(w);
    }

    internal static string ProgressionLine(ProgressionStatus status, string progression)
    {
        var w = LineWriter();
        w.WriteStartObject();
        w.WriteString("service", "progression");
        w.WriteString("status", status.ToString());
        w.WriteString("progression", progression);
        w.WriteEndObject();
        return Line(w);
    }
}
