using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Replay;
using Engine.Resources;
using Ostrel.App;
using Ostrel.Content;

namespace RescueRun;

/// <summary>
/// --record and --replay: a run's input tape is written while it plays (in the window or headless), and a
/// tape is played back headless on a data folder that starts as the recorded one did.
/// </summary>
internal static class Replays
{
    private const string Autoplay = "autoplay";
    private const string MaxLevels = "maxLevels";
    private const string StartLevel = "level";

    /// <summary>The game options a tape keeps, by name.</summary>
    public static IReadOnlyDictionary<string, string> OptionsOf(GameLaunchOptions launch)
    {
        var options = new Dictionary<string, string> { [Autoplay] = launch.Autoplay ? "true" : "false" };
        if (launch.MaxLevels is int max) options[MaxLevels] = max.ToString(CultureInfo.InvariantCulture);
        if (launch.StartLevel is int level) options[StartLevel] = level.ToString(CultureInfo.InvariantCulture);
        return options;
    }

    /// <summary>Text from a tape as a line shows it: at most 40 characters, line breaks and other control characters as '?'.</summary>
    private static string Shown(string text)
    {
        var shown = string.Concat(text.Take(40).Select(c => char.IsControl(c) || char.IsSurrogate(c) ? '?' : c));
        return text.Length > 40 ? shown + "..." : shown;
    }

    /// <summary>A whole-number option of the tape, from 1 to <paramref name="max"/>, or none; false (said in one line) when it is neither.</summary>
    private static bool Option(TapeHeader header, string name, int max, string path, TextWriter error, out int? value)
    {
        value = null;
        if (!header.Options.TryGetValue(name, out var text)) return true;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= max)
        {
            value = n;
            return true;
        }
        error.WriteLine($"rescue-run: --replay: cannot read '{path}': line 1: the option {name} '{Shown(text)}' is not a whole number from 1 to {max}");
        return false;
    }

    /// <summary>
    /// A short digest of every content file under <paramref name="assets"/> (names and bytes, in name order): a tape
    /// keeps the one it was recorded over, so a replay over other content says so. Null when the files cannot be read.
    /// </summary>
    public static string? ContentVersion(string assets)
    {
        try
        {
            if (!Directory.Exists(assets)) return null;
            using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
            foreach (var (file, path) in ContentFiles.InNameOrder(assets))
            {
                hash.AppendData(System.Text.Encoding.UTF8.GetBytes(file + "\n"));
                hash.AppendData(File.ReadAllBytes(path));
            }
            return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Starts recording once the host is built; the returned recorder ends the tape when disposed.</summary>
    public static Func<EngineRuntime, IDisposable>? Recording(TextWriter? tape, TapeHeader header) =>
        tape == null ? null : runtime => new InputRecorder(runtime, tape, header);

    /// <summary>Plays a tape back headless and says where its data went; exit codes as for a run.</summary>
    public static int Play(string path, string? dataDir, TextWriter? report, Func<GameLaunchOptions, GameDefinition> makeGame, string? assetsDir,
        TextWriter output, TextWriter error)
    {
        TapeHeader header;
        List<TapeFrame> frames;
        List<bool> trailing;
        try
        {
            using var reader = new StreamReader(path);
            (header, frames, trailing) = InputTape.Read(reader);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            error.WriteLine($"rescue-run: --replay: cannot read '{path}': {ex.Message.ReplaceLineEndings(" ").Trim()}");
            return CommandLine.Failed;
        }
        if (!Option(header, MaxLevels, int.MaxValue, path, error, out int? maxLevels)
            || !Option(header, StartLevel, Ostrel.Data.DataModelsPM.MaxSavedNumber + 1, path, error, out int? startLevel))
            return CommandLine.Failed;
        var root = assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var content = ContentVersion(root);
        if (header.Content == null)
            error.WriteLine($"rescue-run: --replay: '{path}' does not say which content it was recorded over; if the levels or catalogues changed since, the replay differs from the run");
        else if (content != null && header.Content != content)
            error.WriteLine($"rescue-run: --replay: '{path}' was recorded over other content (version {Shown(header.Content)}; these files are {content}); the replay differs from the run where they do");
        var folder = dataDir ?? Path.Combine(Path.GetTempPath(), "rescue-run-replay-" + Guid.NewGuid().ToString("N"));
        var store = Path.Combine(folder, "settings.json");
        if (File.Exists(store) || File.Exists(Path.Combine(folder, "analytics.jsonl")))
        {
            error.WriteLine($"rescue-run: --replay: {folder} already holds a saved game; give an empty folder (or leave --data-dir out for a new one)");
            return CommandLine.BadOption;
        }
        try
        {
            Directory.CreateDirectory(folder);
            if (header.Store != null) File.WriteAllText(store, header.Store);
            var launch = new GameLaunchOptions
            {
                MaxLevels = maxLevels,
                StartLevel = startLevel,
                Report = report,
            };
            using var host = new HeadlessHost(new EngineOptions { DataDir = folder, AssetsDir = assetsDir, Seed = header.Seed }, makeGame(launch));
            long played = TapePlayer.Play(host, header, frames, trailing);
            output.WriteLine($"rescue-run: replayed {played} of {frames.Count} frames; the store and the analytics are in {folder}");
            return CommandLine.Ok;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or AssetException)
        {
            error.WriteLine($"rescue-run: --replay: {ex.Message.ReplaceLineEndings(" ").Trim()}");
            return CommandLine.Failed;
        }
    }
}
