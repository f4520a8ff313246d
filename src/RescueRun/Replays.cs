using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.Replay;
using Engine.Resources;
using Ostrel.App;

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
                MaxLevels = header.Options.TryGetValue(MaxLevels, out var max) ? int.Parse(max, CultureInfo.InvariantCulture) : null,
                StartLevel = header.Options.TryGetValue(StartLevel, out var level) ? int.Parse(level, CultureInfo.InvariantCulture) : null,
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
