using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ostrel.Content;
using Ostrel.Data;
using Pavrin.Shop;

namespace Engine.Raylib.Tests;

/// <summary>
/// Plays the built game with its built-in player on one data folder again and again, killing each run
/// (SIGKILL, nothing of the game runs after it) at a seeded random moment, and checks the store from
/// outside: while the game runs, after every kill as the game left it, and as the next start reads it.
/// </summary>
public sealed class KillCampaign
{
    private static readonly JsonSerializerOptions StoredForm = new() { IncludeFields = true };
    private static readonly JsonDocumentOptions Commented = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly string _dir;
    private readonly Random _random;
    private readonly int _seed;
    private readonly Dictionary<string, (string Category, bool Default)> _products = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int[]> _prices = new(StringComparer.Ordinal);
    private StoreState? _last;

    public KillCampaign(string dir, int seed)
    {
        _dir = dir;
        _seed = seed;
        _random = new Random(seed);
        using var shop = JsonDocument.Parse(File.ReadAllText(ChildProcess.BesideTests(Path.Combine("assets", "Catalogues", "shop.json"))), Commented);
        foreach (var category in shop.RootElement.GetProperty("categories").EnumerateArray())
        {
            var name = category.GetProperty("name").GetString()!;
            _prices[name] = category.GetProperty("pricesScale").EnumerateArray().Select(p => p.GetInt32()).ToArray();
            foreach (var product in category.GetProperty("products").EnumerateArray())
                _products[product.GetProperty("id").GetString()!] = (name, product.GetProperty("unlockedByDefault").GetBoolean());
        }
    }

    public int Kills { get; private set; }

    /// <summary>Store files read and checked: polled while the game ran, and left after each kill.</summary>
    public int Reads { get; private set; }

    /// <summary>Kills that left a temp file of an unfinished write beside the store.</summary>
    public int KilledMidWrite { get; private set; }

    /// <summary>Starts that read a saved record and echoed exactly the one the killed run left.</summary>
    public int RecordsCarriedOver { get; private set; }

    public StoreState? First { get; private set; }

    public StoreState? Last => _last;

    private string StorePath => Path.Combine(_dir, "settings.json");

    private static string Game => ChildProcess.BesideTests("RescueRun.dll");

    /// <summary>One run, killed between <paramref name="minMs"/> and <paramref name="maxMs"/> after it has read the store.</summary>
    public void KillOnce(int minMs, int maxMs)
    {
        int gameSeed = _random.Next(1, 1_000_000);
        int after = _random.Next(minMs, maxMs + 1);
        // One kill in four waits on from there for a write under way (its temp file seen) and falls in it.
        bool inWrite = _random.Next(4) == 0;
        var where = $"data folder {_dir}, campaign seed {_seed}, kill {Kills + 1}, game seed {gameSeed}, {after} ms after start-up{(inWrite ? " at the next write" : "")}";
        var expected = _last?.Saved;

        var psi = new ProcessStartInfo(ChildProcess.Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in new[] { Game, "--headless", "--autoplay", "--data-dir", _dir, "--seed", gameSeed.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        ChildProcess.NoTerritory(psi);
        // A runtime killed outright cannot remove its debugger pipes and diagnostics socket from the temp folder;
        // the campaign's games open none, so a hundred kills leave nothing behind there.
        psi.Environment["DOTNET_EnableDiagnostics"] = "0";
        var lines = new List<string>();
        var error = new List<string>();
        using var started = new ManualResetEventSlim();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start the game");
        p.StandardInput.Close();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines)
            {
                lines.Add(e.Data);
                // Under way once it has read the store: its start line, and the saved record it found, if any.
                if (expected == null ? e.Data.StartsWith("engine: start", StringComparison.Ordinal) : e.Data.StartsWith("{\"level\"", StringComparison.Ordinal)) started.Set();
            }
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (!started.Wait(5))
            {
                Poll(where);
                if (p.HasExited) break;
                if (deadline.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"the game did not start in a minute ({where})");
            }
            var clock = Stopwatch.StartNew();
            while (!p.HasExited && clock.ElapsedMilliseconds < after)
            {
                Poll(where);
                Thread.Sleep(3);
            }
            var writeWait = Stopwatch.StartNew();
            while (inWrite && !p.HasExited && writeWait.ElapsedMilliseconds < 2000 && !WriteUnderWay()) Thread.SpinWait(50);
            if (p.HasExited)
            {
                p.WaitForExit();
                throw new Xunit.Sdk.XunitException($"the game ended on its own (exit {p.ExitCode}) before its kill ({where}): {string.Join(" | ", error)} {string.Join(" | ", Snapshot(lines))}");
            }
            // Process.Kill is SIGKILL on Unix: no handler, no quit event, no flush.
            p.Kill();
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        Kills++;

        Assert.True(File.Exists(Path.Combine(_dir, "lock")), $"the killed game left no lock file behind, so the next start's handling of one goes untested ({where})");
        if (Directory.GetFiles(_dir, "settings.json*.tmp").Length > 0) KilledMidWrite++;
        var left = Observe(where + ", as the kill left it");
        if (left == null) return;
        Reads++;
        Assert.True(left.Saved != null || expected == null, $"the store lost its saved record ({where})");

        // Nothing the game read was damaged, and it said no failure.
        var said = Snapshot(lines);
        Assert.True(!said.Any(l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("cannot be read", StringComparison.Ordinal)),
            $"the start found damage ({where}): {string.Join(" | ", said)}");
        Assert.True(Snapshot(error).Length == 0, $"the run said a failure ({where}): {string.Join(" | ", Snapshot(error))}");

        // The next start reads exactly what the last completed save left.
        if (expected != null)
        {
            var echoed = said.First(l => l.StartsWith("{\"level\"", StringComparison.Ordinal));
            Assert.True(echoed == expected, $"the start read {echoed}, but the store as the previous kill left it held {expected} ({where})");
            RecordsCarriedOver++;
        }
    }

    /// <summary>A clean run to the end of one level result: the store as the kills left it still starts the game.</summary>
    public ChildResult FinishCleanly()
    {
        var run = ChildProcess.Run(ChildProcess.Dotnet, [Game, "--headless", "--autoplay", "--max-levels", "1", "--data-dir", _dir, "--seed", _seed.ToString(CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(120));
        Observe("after the clean run");
        return run;
    }

    private bool WriteUnderWay()
    {
        using var temps = Directory.EnumerateFiles(_dir, "settings.json*.tmp").GetEnumerator();
        return temps.MoveNext();
    }

    private static string[] Snapshot(List<string> lines)
    {
        lock (lines) return lines.ToArray();
    }

    private void Poll(string where)
    {
        if (Observe(where + ", read while it ran") != null) Reads++;
    }

    /// <summary>Reads the store file, checks it, and checks it against the one read before; null while there is none.</summary>
    private StoreState? Observe(string where)
    {
        string text;
        try
        {
            text = File.ReadAllText(StorePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            Assert.True(_last == null, $"the store file went missing ({where})");
            return null;
        }
        var state = Read(text, where);
        if (_last != null) Compare(_last, state, where);
        First ??= state;
        _last = state;
        return state;
    }

    private StoreState Read(string text, string where)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new Xunit.Sdk.XunitException($"the store does not read ({ex.Message}) ({where}): {text}");
        }
        using (doc)
        {
            Assert.True(doc.RootElement.ValueKind == JsonValueKind.Object, $"the store is not one object ({where}): {text}");
            var keys = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            Assert.DoesNotContain(keys, k => k.Contains(".damaged", StringComparison.Ordinal));
            string? saved = doc.RootElement.TryGetProperty("saved", out var s) ? s.GetString() : null;
            PlayerData? record = null;
            if (saved != null)
            {
                try
                {
                    record = JsonSerializer.Deserialize<PlayerData>(saved, StoredForm);
                }
                catch (JsonException ex)
                {
                    throw new Xunit.Sdk.XunitException($"\"saved\" does not parse ({ex.Message}) ({where}): {saved}");
                }
                Assert.True(record != null && record.level >= 0 && record.levelCounter >= 0 && record.coins >= 0
                    && Enum.IsDefined(record.skin) && Enum.IsDefined(record.weapon), $"\"saved\" holds a record the game cannot play from ({where}): {saved}");
            }
            var unlocked = new HashSet<string>(StringComparer.Ordinal);
            if (doc.RootElement.TryGetProperty(ShopProfilePM.ProfileKey, out var shopText))
            {
                ShopProfile? profile;
                try
                {
                    profile = JsonSerializer.Deserialize<ShopProfile>(shopText.GetString()!, StoredForm);
                }
                catch (JsonException ex)
                {
                    throw new Xunit.Sdk.XunitException($"the shop profile does not parse ({ex.Message}) ({where}): {shopText}");
                }
                foreach (var id in profile?.unlockedProductsID ?? []) unlocked.Add(id);
                profile?.Dispose();
            }
            return new StoreState(saved, record, unlocked, Spent(unlocked));
        }
    }

    /// <summary>What the unlocks in a profile cost: in each category the n-th bought one costs the price after n unlocks.</summary>
    private int Spent(HashSet<string> unlocked)
    {
        int spent = 0;
        foreach (var (category, scale) in _prices)
        {
            int count = unlocked.Count(id => _products.TryGetValue(id, out var p) && p.Category == category);
            int bought = unlocked.Count(id => _products.TryGetValue(id, out var p) && p.Category == category && !p.Default);
            for (int k = count - bought; k < count; k++) spent += ShopPM.PriceFor(scale, Math.Max(1, k));
        }
        return spent;
    }

    private static void Compare(StoreState before, StoreState now, string where)
    {
        Assert.True(before.Saved == null || now.Saved != null, $"the saved record vanished ({where})");
        Assert.True(now.Unlocked.IsSupersetOf(before.Unlocked), $"an unlocked product was lost: {string.Join(",", before.Unlocked)} then {string.Join(",", now.Unlocked)} ({where})");
        if (before.Record == null || now.Record == null) return;
        Assert.True(now.Record.levelCounter >= before.Record.levelCounter && now.Record.level >= before.Record.level,
            $"the saved level went backwards: {before.Saved} then {now.Saved} ({where})");
        // Coins go down only by what the unlocks that came with them cost.
        Assert.True(now.Wealth >= before.Wealth,
            $"coins went backwards: {before.Saved} with {before.Spent} spent on {string.Join(",", before.Unlocked)}, then {now.Saved} with {now.Spent} spent on {string.Join(",", now.Unlocked)} ({where})");
    }
}
