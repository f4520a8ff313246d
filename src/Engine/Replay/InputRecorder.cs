using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Replay;

/// <summary>
/// Records a run as an input tape: the header, then at the start of every frame its length, the raw
/// events that reached the input and the window's state since the frame before (the host's and the
/// built-in player's alike), the stick, the pointer and the screen size; and the network answers the game
/// was given. Attach it after the game is configured and before the first frame; from then on the run's
/// wall clock is the tape's (see <see cref="FrameWallClock"/>), so its replay reads the same dates.
/// </summary>
public sealed class InputRecorder : IInputListener, IDisposable
{
    /// <summary>Frames between two flushes of the file, so a run that dies leaves a tape up to a moment before.</summary>
    public const int FlushEvery = 120;

    private readonly EngineRuntime _runtime;
    private readonly TextWriter _output;
    private readonly System.Buffers.ArrayBufferWriter<byte> _buffer = new(512);
    private Utf8JsonWriter? _json;
    private char[] _chars = new char[512];
    private readonly Func<bool> _network;
    private TapeFrame _pending = new();
    private TapeFrame? _before;
    private TapeFrame _spare = new();
    private bool _disposed;

    public InputRecorder(EngineRuntime runtime, TextWriter output, TapeHeader header)
    {
        _runtime = runtime;
        _output = output;
        runtime.WallClock = new FrameWallClock(runtime.Time, header.Clock);
        _network = runtime.App.InternetReachable;
        runtime.App.InternetReachable = Network;
        runtime.Input.Listener = this;
        runtime.App.Listener = this;
        runtime.BeforeFrame = OnFrame;
        // The locale's territory decides what the game asks at its start (a consent); its replay is given the same.
        var territory = runtime.App.Territory();
        runtime.App.Territory = () => territory;
        _output.WriteLine(InputTape.HeaderLine(header with { Territory = territory }));
    }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The header of a run starting now on <paramref name="dataDir"/>, with its store file as it is on disk.</summary>
    public static TapeHeader HeaderFor(string dataDir, int seed, IReadOnlyDictionary<string, string> options)
    {
        var store = new FileInfo(Path.Combine(dataDir, "settings.json"));
        return new TapeHeader
        {
            Seed = seed,
            Options = options,
            Clock = DateTimeOffset.Now,
            // What the store reads as nothing (no file, or a pipe or device in its place, which it sets aside unread) is kept as none.
            Store = store.Exists && store.Length is > 0 and <= Storage.SettingsStore.MaxFileBytes ? File.ReadAllText(store.FullName) : null,
        };
    }

    void IInputListener.Pointer(TapeEvent kind, int finger, Vector2 at) => _pending.Events.Add((kind, finger, at, false));

    void IInputListener.Key(TapeEvent kind, Vector2 value) => _pending.Events.Add((kind, 0, value, false));

    void IInputListener.App(TapeEvent kind, bool value)
    {
        // What the game does to the window state inside a frame it will do again on replay; only the host's events are input.
        if (!_runtime.InFrame) _pending.Events.Add((kind, 0, Vector2.Zero, value));
    }

    private bool Network()
    {
        bool answer = _network();
        _pending.Net.Add(answer);
        return answer;
    }

    private void OnFrame(double delta)
    {
        var input = _runtime.Input;
        var frame = _pending;
        frame.Delta = delta;
        frame.Stick = input.StickAxis;
        frame.Pointer = input.PointerPosition;
        frame.Screen = input.ScreenSize;
        Write(frame, _before);
        // Keep the frame just written as the one to compare with; reuse the one before it for what comes next.
        var reuse = _before ?? _spare;
        reuse.Events.Clear();
        reuse.Net.Clear();
        _before = frame;
        _pending = reuse;
        if (++Frames % FlushEvery == 0) _output.Flush();
    }

    /// <summary>One line per frame, through one JSON writer and one character buffer kept for the run: a frame's line allocates nothing.</summary>
    private void Write(TapeFrame frame, TapeFrame? before)
    {
        _buffer.ResetWrittenCount();
        if (_json == null) _json = new Utf8JsonWriter(_buffer);
        else _json.Reset(_buffer);
        InputTape.WriteFrame(_json, frame, before);
        _json.Flush();
        var bytes = _buffer.WrittenSpan;
        int most = Encoding.UTF8.GetMaxCharCount(bytes.Length);
        if (_chars.Length < most) _chars = new char[Math.Max(most, _chars.Length * 2)];
        int n = Encoding.UTF8.GetChars(bytes, _chars);
        _output.Write(_chars, 0, n);
        _output.WriteLine();
    }

    /// <summary>Writes what the last frame still asked (network answers) and lets go of the run.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_pending.Net.Count > 0) _output.WriteLine(InputTape.TrailerLine(_pending.Net));
        _output.Flush();
        if (_runtime.Input.Listener == this) _runtime.Input.Listener = null;
        if (_runtime.App.Listener == this) _runtime.App.Listener = null;
        if (_runtime.BeforeFrame == OnFrame) _runtime.BeforeFrame = null;
        _json?.Dispose();
        _runtime.App.InternetReachable = _network;
    }
}
