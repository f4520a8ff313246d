/*
 * Turns a recorded run into lines of JSON text and back into objects that TapePlayer can play. A
 * writer calls HeaderLine once, WriteFrame for the frames in order, then TrailerLine; Read takes
 * the lines in that same order. Both directions work on differences: WriteFrame omits a value
 * equal to the previous frame's, and ParseFrame copies it back from the frame parsed just before,
 * so a frame line has no full meaning alone. The class keeps no state between calls, so the caller
 * passes the previous frame when writing. Parsed frames go through Check before Read returns them,
 * and bad input surfaces as InvalidDataException.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine.Replay;

/// <summary>
/// The file form of a recorded run: a header line (seed, options, clock, the store as it was) and then one
/// JSON line per frame. A frame line leaves out what did not change since the frame before (its length,
/// the stick, the pointer, the screen), so a run on a steady clock with no input writes "{}".
/// </summary>
public static class InputTape
{
    /// <summary>
    /// Indexed by the numeric value of TapeEvent: Wheel is 4 and Codes[4] is "w". WriteFrame casts
    /// the kind to an index and ParseFrame casts the index back, so the order here must match the
    /// enum. Case matters: "f" is Focus and "F" is Fullscreen.
    /// </summary>
    private static readonly string[] Codes = ["d", "m", "u", "s", "w", "n", "t", "f", "p", "r", "F"];

    /// <summary>
    /// Store may hold text of many lines; the JSON writer escapes its line breaks, so the header
    /// stays on the single line that Read takes with one ReadLine.
    /// </summary>
    public static string HeaderLine(TapeHeader header)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // The braces matter: disposing the writer flushes its last bytes into the buffer, which
        // must happen before the text is taken from it below.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("tape", TapeHeader.Version);
            json.WriteNumber("seed", header.Seed);
            json.WriteStartObject("options");
            foreach (var (k, v) in header.Options) json.WriteString(k, v);
            json.WriteEndObject();
            // The "O" form keeps the offset and the full fraction of a second, so the parsed clock
            // equals the recorded one.
            json.WriteString("clock", header.Clock.ToString("O", CultureInfo.InvariantCulture));
            // Null is written out because Read requires the "store" property, while "content" and
            // "territory" may be missing and then read as null.
            if (header.Store != null) json.WriteString("store", header.Store);
            else json.WriteNull("store");
            if (header.Content != null) json.WriteString("content", header.Content);
            if (header.Territory != null) json.WriteString("territory", header.Territory);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The closing line: network answers the last frame asked for.</summary>
    public static string TrailerLine(IEnumerable<bool> answers) =>
        "{\"end\":true,\"net\":[" + string.Join(",", answers.Select(a => a ? "true" : "false")) + "]}";

    /// <summary>One frame's line, given the frame before (null for the first).</summary>
    public static void WriteFrame(Utf8JsonWriter json, TapeFrame frame, TapeFrame? before)
    {
        json.WriteStartObject();
        // Compared exactly, so even the smallest change is written. Lengths 0.016, 0.016, 0.02
        // give a "dt" on the first and third lines only. The frame passed as before must be the
        // one on the preceding line, or the reader fills the gap with a different value.
        if (before == null || before.Delta != frame.Delta) json.WriteNumber("dt", frame.Delta);
        if (frame.Events.Count > 0)
        {
            json.WriteStartArray("in");
            foreach (var (kind, finger, value, flag) in frame.Events)
            {
                json.WriteStartArray();
                json.WriteStringValue(Codes[(int)kind]);
                // What follows the code depends on the kind, and ParseFrame reads the same
                // positions: a press of finger 0 at (10, 20) is ["d",0,10,20]. Submit and
                // PauseRequest carry nothing more, so theirs are ["s"] and ["r"].
                switch (kind)
                {
                    case TapeEvent.Down or TapeEvent.Move or TapeEvent.Up:
                        json.WriteNumberValue(finger);
                        json.WriteNumberValue(value.X);
                        json.WriteNumberValue(value.Y);
                        break;
                    case TapeEvent.Wheel or TapeEvent.Navigate or TapeEvent.Tab:
                        json.WriteNumberValue(value.X);
                        json.WriteNumberValue(value.Y);
                        break;
                    case TapeEvent.Focus or TapeEvent.Paused or TapeEvent.Fullscreen:
                        json.WriteBooleanValue(flag);
                        break;
                }
                json.WriteEndArray();
            }
            json.WriteEndArray();
        }
        if (frame.Net.Count > 0)
        {
            json.WriteStartArray("net");
            foreach (var n in frame.Net) json.WriteBooleanValue(n);
            json.WriteEndArray();
        }
        if (before == null || before.Stick != frame.Stick) Pair(json, "stick", frame.Stick);
        // A pointer that went away needs an explicit null, since a missing "ptr" means it stayed
        // where it was.
        if (before == null || before.Pointer != frame.Pointer)
        {
            if (frame.Pointer is Vector2 p) Pair(json, "ptr", p);
            else json.WriteNull("ptr");
        }
        if (before == null || before.Screen != frame.Screen) Pair(json, "screen", frame.Screen);
        json.WriteEndObject();
    }

    /// <summary>Reads a whole tape; a damaged one throws <see cref="InvalidDataException"/> naming the line.</summary>
    public static (TapeHeader Header, List<TapeFrame> Frames, List<bool> Trailing) Read(TextReader reader)
    {
        var first = reader.ReadLine() ?? throw new InvalidDataException("the tape is empty");
        TapeHeader header;
        try
        {
            using var doc = JsonDocument.Parse(first);
            var root = doc.RootElement;
            // This exception type is not in the filter of the catch below, so a wrong version
            // keeps its own message instead of being wrapped.
            if (!root.TryGetProperty("tape", out var version) || version.GetInt32() != TapeHeader.Version)
                throw new InvalidDataException($"line 1: not an input tape of version {TapeHeader.Version}");
            // Duplicate option names make ToDictionary throw ArgumentException, which the catch
            // below turns into the header error. An option whose value is null becomes an empty
            // string.
            header = new TapeHeader
            {
                Seed = root.GetProperty("seed").GetInt32(),
                Options = root.GetProperty("options").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""),
                Clock = DateTimeOffset.Parse(root.GetProperty("clock").GetString()!, CultureInfo.InvariantCulture),
                Store = root.GetProperty("store").ValueKind == JsonValueKind.Null ? null : root.GetProperty("store").GetString(),
                Content = root.TryGetProperty("content", out var content) ? content.GetString() : null,
                Territory = root.TryGetProperty("territory", out var territory) && territory.ValueKind == JsonValueKind.String ? territory.GetString() : null,
            };
            // A clock the frames' lengths could carry past the calendar's end is no recording.
            if (header.Clock.Year is < 1970 or > 9000) throw new FormatException($"the clock {header.Clock:O} is not a time a recording starts at");
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            throw new InvalidDataException($"line 1: not an input tape header ({ex.Message})", ex);
        }

        var frames = new List<TapeFrame>();
        var trailing = new List<bool>();
        TapeFrame? before = null;
        int number = 1;
        for (var line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            number++;
            if (line.Length == 0) continue;
            try
            {
                // The trailer is known by its exact opening characters, as TrailerLine writes
                // them. Reading goes on after it, and its answers are kept apart from the frames'
                // own.
                if (line.StartsWith("{\"end\"", StringComparison.Ordinal))
                {
                    using var end = JsonDocument.Parse(line);
                    foreach (var n in end.RootElement.GetProperty("net").EnumerateArray()) trailing.Add(n.GetBoolean());
                    continue;
                }
                var frame = ParseFrame(line, before);
                frames.Add(frame);
                // The frame kept here already has its gaps filled, so looking one frame back is
                // enough however long a value has been left out.
                before = frame;
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException or ArgumentException or OverflowException)
            {
                throw new InvalidDataException($"line {number}: not a tape frame ({ex.Message})", ex);
            }
        }
        return (header, frames, trailing);
    }

    private static TapeFrame ParseFrame(string line, TapeFrame? before)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // On the first line a missing length is an error, while the stick falls back to zero, the
        // pointer to none and the screen to 540 by 960. Events and network answers are not carried
        // over: a line without them has none.
        var frame = new TapeFrame
        {
            Delta = root.TryGetProperty("dt", out var dt) ? dt.GetDouble() : before?.Delta ?? throw new FormatException("the first frame has no length"),
            Stick = root.TryGetProperty("stick", out var stick) ? Pair(stick) : before?.Stick ?? Vector2.Zero,
            Pointer = root.TryGetProperty("ptr", out var ptr) ? (ptr.ValueKind == JsonValueKind.Null ? null : Pair(ptr)) : before?.Pointer,
            Screen = root.TryGetProperty("screen", out var screen) ? Pair(screen) : before?.Screen ?? new Vector2(540, 960),
        };
        if (root.TryGetProperty("in", out var events))
        {
            foreach (var e in events.EnumerateArray())
            {
                // An array too short for its kind throws IndexOutOfRangeException here or below,
                // which Read reports with the line number.
                var code = e[0].GetString();
                int index = Array.IndexOf(Codes, code);
                if (index < 0) throw new FormatException($"unknown event '{code}'");
                var kind = (TapeEvent)index;
                frame.Events.Add(kind switch
                {
                    TapeEvent.Down or TapeEvent.Move or TapeEvent.Up => (kind, e[1].GetInt32(), new Vector2(e[2].GetSingle(), e[3].GetSingle()), false),
                    TapeEvent.Wheel or TapeEvent.Navigate or TapeEvent.Tab => (kind, 0, new Vector2(e[1].GetSingle(), e[2].GetSingle()), false),
                    TapeEvent.Focus or TapeEvent.Paused or TapeEvent.Fullscreen => (kind, 0, Vector2.Zero, e[1].GetBoolean()),
                    _ => (kind, 0, Vector2.Zero, false),
                });
            }
        }
        if (root.TryGetProperty("net", out var net)) foreach (var n in net.EnumerateArray()) frame.Net.Add(n.GetBoolean());
        // Runs last so that it sees inherited and default values as well as those on the line.
        Check(frame);
        return frame;
    }

    /// <summary>Longest frame a tape may hold, in seconds (the engine counts at most a fraction of one; the calendar clock all of it).</summary>
    public const double MaxFrameSeconds = 3600;

    /// <summary>Farthest a pointer, stick or screen value may lie from zero, in pixels.</summary>
    public const float MaxCoordinate = 1_000_000f;

    /// <summary>The highest finger number a tape may name.</summary>
    public const int MaxFinger = 63;

    /// <summary>The values a recording can hold: a frame length from 0 to an hour, finite places, a screen of some size, a finger of a hand or few.</summary>
    private static void Check(TapeFrame frame)
    {
        // Written as a negated range so that NaN, which fails every comparison, is refused too.
        // Both ends are allowed.
        if (!(frame.Delta >= 0 && frame.Delta <= MaxFrameSeconds)) throw new FormatException($"the frame length {frame.Delta.ToString(CultureInfo.InvariantCulture)} is not from 0 to {MaxFrameSeconds} seconds");
        Place("stick", frame.Stick);
        if (frame.Pointer is Vector2 p) Place("ptr", p);
        Place("screen", frame.Screen);
        if (!(frame.Screen.X >= 1 && frame.Screen.Y >= 1)) throw new FormatException("the screen is not at least 1 by 1");
        // Kinds without a finger or place were given 0 and a zero vector by ParseFrame, so they
        // pass these checks unchanged.
        foreach (var (kind, finger, value, _) in frame.Events)
        {
            if (finger is < 0 or > MaxFinger) throw new FormatException($"finger {finger} is not from 0 to {MaxFinger}");
            Place(Codes[(int)kind], value);
        }
    }

    private static void Place(string what, Vector2 v)
    {
        // A number too large for a float, such as 1e39, is read as infinity and is stopped here.
        if (!(float.IsFinite(v.X) && float.IsFinite(v.Y) && MathF.Abs(v.X) <= MaxCoordinate && MathF.Abs(v.Y) <= MaxCoordinate))
            throw new FormatException($"{what} [{v.X.ToString(CultureInfo.InvariantCulture)}, {v.Y.ToString(CultureInfo.InvariantCulture)}] is not a place within {MaxCoordinate} of zero");
    }

    private static void Pair(Utf8JsonWriter json, string name, Vector2 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(v.X);
        json.WriteNumberValue(v.Y);
        json.WriteEndArray();
    }

    private static Vector2 Pair(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle());
}
