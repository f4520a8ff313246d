using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Raylib.Tests;

/// <summary>
/// Feeds the built game seeded mutations of what it reads from disk (the store, the level and geometry files, the
/// catalogues, an input tape) and holds every run to the promise of the README: it ends with exit 0, 1 or 2 (the
/// store's damage never stops a start), says any failure in one "rescue-run:" line and never with a trace, and
/// every key of the store that could be read is still there afterwards (or its value kept aside under a
/// ".damaged" key).
/// </summary>
public sealed partial class FuzzCampaign
{
    public enum Target { Store, Record, Level, Geometry, Catalogue, Tape }

    /// <summary>One case, reproducible from the campaign's seed and its number.</summary>
    public sealed record Case(int Number, Target Target, string File, string Mutation);

    /// <summary>What the campaign saw: cases by target and exit code, and every case that broke a promise.</summary>
    public sealed class Tally
    {
        public ConcurrentDictionary<string, int> Outcomes { get; } = new(StringComparer.Ordinal);

        public ConcurrentQueue<string> Faults { get; } = new();

        public int Cases => Outcomes.Values.Sum();

        public override string ToString() => string.Join(", ", Outcomes.OrderBy(o => o.Key, StringComparer.Ordinal).Select(o => $"{o.Key}: {o.Value}"));
    }

    private static readonly string[] EdgeNumbers = ["-1", "0", "1", "999999990", "1000000000", "1000000001", "2147483647", "2147483648", "-2147483648", "-2147483649", "99999999999", "1e39", "-0.5", "1e-400"];
    private static readonly string[] OtherTypes = ["\"yes\"", "true", "null", "{}", "[]", "\"\\ud800\"", "[1,2]", "\"\""];
    private static readonly string[] Catalogues = ["Catalogues/weapons.json", "Catalogues/skins.json", "Catalogues/shop.json", "Catalogues/boat.json", "Catalogues/rateus.json", "Catalogues/gdpr.json", "Catalogues/ads.json"];

    private readonly string _root;
    private readonly int _seed;
    private readonly byte[] _store;
    private readonly byte[] _tape;
    private readonly string[] _levels;

    /// <summary>Plays the built game once in <paramref name="root"/> for a store and a tape to mutate.</summary>
    public FuzzCampaign(string root, int seed)
    {
        _root = root;
        _seed = seed;
        var data = Path.Combine(root, "base");
        var tape = Path.Combine(root, "base.tape");
        var first = Game(Program, "--headless", "--autoplay", "--seed", "7", "--max-levels", "1", "--data-dir", data);
        if (first.ExitCode != 0) throw new InvalidOperationException("the base run failed: " + first.Error);
        // The record and the shop profile of a game that has won and been to the shop.
        using (var store = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "settings.json"))))
        {
            if (!store.RootElement.TryGetProperty("saved", out _)) throw new InvalidOperationException("the base run saved no record");
        }
        var recorded = Game(Program, "--headless", "--autoplay", "--seed", "8", "--max-frames", "240", "--max-levels", "5", "--data-dir", data, "--record", tape);
        if (recorded.ExitCode != 0) throw new InvalidOperationException("the base recording failed: " + recorded.Error);
        _store = File.ReadAllBytes(Path.Combine(data, "settings.json"));
        _tape = File.ReadAllBytes(tape);
        _levels = Directory.GetFiles(Path.Combine(ChildProcess.BesideTests("assets"), "Levels"), "*.json").Select(f => "Levels/" + Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
    }

    private static string Program => ChildProcess.BesideTests("RescueRun.dll");

    /// <summary>Runs <paramref name="cases"/> cases, <paramref name="workers"/> at a time.</summary>
    public Tally Run(int cases, int workers)
    {
        var tally = new Tally();
        var programs = new ConcurrentBag<string>();
        int made = 0;
        Parallel.For(0, cases, new ParallelOptions { MaxDegreeOfParallelism = workers }, () =>
        {
            // Content is read beside the program: a worker that mutates content plays on a copy of the program of its own.
            if (!programs.TryTake(out var copy)) copy = CopyProgram(Path.Combine(_root, "program" + Interlocked.Increment(ref made)));
            return copy;
        }, (n, _, copy) =>
        {
            RunCase(n, copy, tally);
            return copy;
        }, programs.Add);
        return tally;
    }

    private void RunCase(int number, string program, Tally tally)
    {
        // The same seed and number give the same case in every process (HashCode is seeded anew in each).
        var random = new Random(unchecked(_seed * 1_000_003 + number));
        var target = (Target)random.Next(Enum.GetValues<Target>().Length);
        var dir = Path.Combine(_root, "case" + number);
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var store = Path.Combine(data, "settings.json");
        string file = "settings.json";
        string mutation;
        byte[] input = _store;
        string[] args = ["--headless", "--max-frames", "20", "--data-dir", data];
        string? content = null;
        byte[]? original = null;
        switch (target)
        {
            case Target.Store:
                // Most store cases keep the file readable as a whole, so that what is kept key by key is tried.
                (input, mutation) = Mutate(_store, random, textOnly: random.Next(3) > 0);
                break;
            case Target.Record:
                (input, mutation) = MutateValue(random);
                break;
            case Target.Tape:
                file = "run.tape";
                var (tape, how) = Mutate(_tape, random);
                mutation = how;
                File.WriteAllBytes(Path.Combine(dir, file), tape);
                args = ["--replay", Path.Combine(dir, file), "--data-dir", Path.Combine(dir, "replayed")];
                break;
            default:
                file = target switch
                {
                    Target.Level => _levels[random.Next(_levels.Length)],
                    Target.Geometry => _levels[random.Next(_levels.Length)].Replace("Levels/", "LevelScenes/", StringComparison.Ordinal),
                    _ => Catalogues[random.Next(Catalogues.Length)],
                };
                content = Path.Combine(program, "assets", file);
                original = File.ReadAllBytes(content);
                var (bytes, change) = Mutate(original, random);
                mutation = change;
                File.WriteAllBytes(content, bytes);
                break;
        }
        if (target != Target.Tape) File.WriteAllBytes(store, input);
        var readable = target == Target.Tape ? new Dictionary<string, string>() : Readable(input);
        var where = new Case(number, target, file, mutation);
        try
        {
            ChildResult result;
            try
            {
                result = Game(Path.Combine(program, "RescueRun.dll"), args);
            }
            catch (TimeoutException)
            {
                Count(tally, where, "hang", $"did not end within a minute");
                return;
            }
            var lines = result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var problem =
                result.ExitCode is not (0 or 1 or 2) ? $"exit {result.ExitCode}"
                : result.Error.Contains("Unhandled exception", StringComparison.Ordinal) || lines.Any(l => TraceLine().IsMatch(l)) ? "a stack trace"
                : lines.FirstOrDefault(l => !l.StartsWith("rescue-run: ", StringComparison.Ordinal)) is { } odd ? $"a line that is not one of ours: {odd}"
                : result.ExitCode != 0 && lines.Length != 1 && target != Target.Tape ? $"{lines.Length} lines for one failure"
                : target is Target.Store or Target.Record && result.ExitCode != 0 ? $"the store's damage stopped the start (exit {result.ExitCode}): {result.Error.Trim()}"
                : target != Target.Tape && Lost(input, readable, store) is { } lost ? lost
                : null;
            // What the game wrote it must read back: a second start on what the first left finds nothing damaged.
            if (problem == null && target == Target.Record && result.ExitCode == 0)
            {
                var again = Game(Path.Combine(program, "RescueRun.dll"), "--headless", "--max-frames", "5", "--data-dir", data);
                if (again.ExitCode != 0 || again.Output.Split('\n').FirstOrDefault(l => l.Contains("damaged", StringComparison.Ordinal)) is { } line && !result.Output.Contains(line, StringComparison.Ordinal))
                    problem = $"the next start did not read back what the game wrote (exit {again.ExitCode}): {Shorten(again.Output.Split('\n').FirstOrDefault(l => l.Contains("damaged", StringComparison.Ordinal)) ?? again.Error)}";
            }
            Count(tally, where, $"{target} exit {result.ExitCode}", problem == null ? null : $"{problem}; stderr: {Shorten(result.Error)}");
        }
        finally
        {
            if (content != null) File.WriteAllBytes(content, original!);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static void Count(Tally tally, Case where, string outcome, string? fault)
    {
        tally.Outcomes.AddOrUpdate(fault == null ? outcome : "FAULT " + outcome, 1, (_, n) => n + 1);
        if (fault != null) tally.Faults.Enqueue($"case {where.Number} ({where.Target} {where.File}, {where.Mutation}): {fault}");
    }

    /// <summary>
    /// What of the input store the run lost: a readable key gone (and not kept aside under "key.damaged…"); a value
    /// replaced by one of the other type with no copy of it kept; or damage (a key written twice, a value that cannot
    /// be read) with no copy of the file kept. Null when nothing was lost.
    /// </summary>
    private static string? Lost(byte[] input, Dictionary<string, string> readable, string store)
    {
        var left = File.Exists(store) ? ReadKinds(File.ReadAllBytes(store)) : new Dictionary<string, (bool Number, string Value)>();
        var copies = Directory.GetFiles(Path.GetDirectoryName(store)!, "settings.json.damaged-*").Select(f => ReadKinds(File.ReadAllBytes(f))).ToArray();
        var before = ReadKinds(input);
        bool Kept(string key, string value) =>
            left.Any(kv => kv.Key.StartsWith(key + ".damaged", StringComparison.Ordinal) && kv.Value.Value == value)
            || copies.Any(c => c.TryGetValue(key, out var v) && v.Value == value);
        foreach (var (key, value) in readable)
        {
            if (!left.TryGetValue(key, out var now))
            {
                if (!Kept(key, value)) return $"the readable key \"{key}\" is gone";
            }
            else if (now.Number != before[key].Number && !Kept(key, value))
                return $"\"{key}\" held {(before[key].Number ? "a number" : "text")} and was written over with {(now.Number ? "a number" : "text")}, no copy kept";
        }
        if (copies.Length == 0 && Damaged(input)) return "the file had keys written twice or values that cannot be read, and no copy of it was kept";
        return null;
    }

    /// <summary>Whether a store file that parses as an object holds a key twice or a value that is neither a whole number nor text.</summary>
    private static bool Damaged(byte[] bytes)
    {
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try
                {
                    if (!seen.Add(p.Name)) return true;
                    if (p.Value.ValueKind == JsonValueKind.Number ? !p.Value.TryGetInt32(out _) : p.Value.ValueKind != JsonValueKind.String) return true;
                    if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
                }
                catch (InvalidOperationException)
                {
                    return true;
                }
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }

    /// <summary>As <see cref="Readable"/>, with whether each value is a number.</summary>
    private static Dictionary<string, (bool Number, string Value)> ReadKinds(byte[] bytes)
    {
        var kinds = new Dictionary<string, (bool, string)>(StringComparer.Ordinal);
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Encoding.UTF8.Preamble)) text = text[3..];
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return kinds;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                try
                {
                    if (kinds.ContainsKey(p.Name)) continue;
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int i)) kinds[p.Name] = (true, i.ToString(CultureInfo.InvariantCulture));
                    else if (p.Value.ValueKind == JsonValueKind.String) kinds[p.Name] = (false, p.Value.GetString()!);
                }
                catch (InvalidOperationException)
                {
                }
            }
        }
        catch (JsonException)
        {
        }
        return kinds;
    }

    /// <summary>The keys of a store file that hold a whole number or text, with their values (the first of a key written twice).</summary>
    private static Dictionary<string, string> Readable(byte[] bytes) =>
        ReadKinds(bytes).ToDictionary(kv => kv.Key, kv => kv.Value.Value, StringComparer.Ordinal);

    /// <summary>The base store with one of its record or profile texts mutated inside (and written back as a valid string).</summary>
    private (byte[], string) MutateValue(Random random)
    {
        using var doc = JsonDocument.Parse(_store);
        var texts = doc.RootElement.EnumerateObject().Where(p => p.Value.ValueKind == JsonValueKind.String && p.Value.GetString()!.StartsWith('{')).Select(p => p.Name).ToArray();
        var key = texts[random.Next(texts.Length)];
        var (inner, how) = Mutate(Encoding.UTF8.GetBytes(doc.RootElement.GetProperty(key).GetString()!), random, textOnly: true);
        var values = doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone(), StringComparer.Ordinal);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (name, value) in values)
            {
                if (name == key) w.WriteString(name, Encoding.UTF8.GetString(inner));
                else { w.WritePropertyName(name); value.WriteTo(w); }
            }
            w.WriteEndObject();
        }
        return (buffer.ToArray(), $"\"{key}\": {how}");
    }

    /// <summary>One seeded mutation: bytes flipped, cut, a span duplicated, a value's type swapped, a number pushed to an edge.</summary>
    private static (byte[], string) Mutate(byte[] input, Random random, bool textOnly = false)
    {
        var bytes = input.ToList();
        int kind = random.Next(textOnly ? 2 : 0, 6);
        int at = random.Next(Math.Max(1, bytes.Count));
        switch (kind)
        {
            case 0:
            {
                int flips = random.Next(1, 5);
                for (int i = 0; i < flips && bytes.Count > 0; i++) bytes[random.Next(bytes.Count)] ^= (byte)random.Next(1, 256);
                return (bytes.ToArray(), $"{flips} bytes flipped");
            }
            case 1:
            {
                int length = random.Next(1, Math.Max(2, bytes.Count - at));
                bytes.RemoveRange(at, Math.Min(length, bytes.Count - at));
                return (bytes.ToArray(), $"{length} bytes cut at {at}");
            }
            case 2:
            {
                int length = random.Next(1, Math.Max(2, Math.Min(400, bytes.Count - at)));
                var span = bytes.Skip(at).Take(length).ToArray();
                int to = random.Next(bytes.Count + 1);
                bytes.InsertRange(to, span);
                return (bytes.ToArray(), $"{span.Length} bytes from {at} repeated at {to}");
            }
            default:
            {
                var text = Encoding.UTF8.GetString(input);
                var tokens = (kind == 5 ? StringToken() : NumberToken()).Matches(text);
                if (tokens.Count == 0) return (input, "unchanged");
                var token = tokens[random.Next(tokens.Count)];
                var with = kind == 5
                    ? random.Next(2) == 0 ? EdgeNumbers[random.Next(EdgeNumbers.Length)] : $"\"{(random.Next(2) == 0 ? EdgeNumbers[random.Next(EdgeNumbers.Length)] : "abc")}\""
                    : random.Next(2) == 0 ? EdgeNumbers[random.Next(EdgeNumbers.Length)] : OtherTypes[random.Next(OtherTypes.Length)];
                if (kind == 3 && random.Next(3) == 0) with = OtherTypes[random.Next(OtherTypes.Length)];
                var changed = text[..token.Index] + with + text[(token.Index + token.Length)..];
                return (Encoding.UTF8.GetBytes(changed), $"{Shorten(token.Value)} at {token.Index} made {with}");
            }
        }
    }

    private static ChildResult Game(string program, params string[] args) =>
        ChildProcess.Run(ChildProcess.Dotnet, new[] { program }.Concat(args), TimeSpan.FromSeconds(60));

    private static string CopyProgram(string to)
    {
        var from = AppContext.BaseDirectory;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(from, file);
            // The program, its libraries and its content; the test runner's own files stay behind.
            if (name.StartsWith("assets", StringComparison.Ordinal) || name.StartsWith("runtimes", StringComparison.Ordinal) || name.StartsWith("RescueRun", StringComparison.Ordinal)
                || (name.EndsWith(".dll", StringComparison.Ordinal) && !name.Contains("TestPlatform", StringComparison.Ordinal) && !name.StartsWith("xunit", StringComparison.Ordinal)))
                File.Copy(file, Path.Combine(to, name));
        }
        return to;
    }

    private static string Shorten(string text) => text.Length <= 300 ? text.Trim() : text[..300].Trim() + "…";

    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"""(?:[^""\\]|\\.)*""")]
    private static partial Regex StringToken();

    [GeneratedRegex(@"^\s+at \S")]
    private static partial Regex TraceLine();
}
