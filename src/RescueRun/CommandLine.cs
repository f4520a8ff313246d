using System.CommandLine;
using System.CommandLine.Parsing;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Replay;
using Engine.Resources;
using Ostrel.App;
using Ostrel.Content.Validation;

namespace RescueRun;

/// <summary>
/// The program's options and what they start: the desktop window (default) or the headless loop.
/// Exit codes: 0 after a clean quit (or content found sound), 1 when the run cannot go on (no display,
/// broken content, a data folder held by another game or unusable), 2 for a wrong option. The README
/// keeps the table.
/// </summary>
internal static class CommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadOption = 2;
    private const string Me = "rescue-run";

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, GameBuild.Create);

    /// <summary>As above, with the game (and for --check-content the assets folder) supplied: tests run their own.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<GameLaunchOptions, GameDefinition> makeGame, string? assetsDir = null)
    {
        var headless = new Option<bool>("--headless") { Description = "no window: the game runs on its own clock, as fast as it can" };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "where the store, the analytics file and the log live (default: " + DefaultDataDir() + ")",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--data-dir: the path is empty; give a folder, or leave the option out for the default one");
        });
        var checkContent = new Option<bool>("--check-content") { Description = "check every level, geometry and catalogue file, print each problem found, and quit" };
        var autoplay = new Option<bool>("--autoplay") { Description = "the built-in player plays through the interface, as a person would" };
        var maxFrames = Count("--max-frames", "quit cleanly after N frames (the quit event runs as when the window closes)", long.MaxValue);
        var maxLevels = Count("--max-levels", "quit cleanly after N level results, once each result screen is left", int.MaxValue);
        var level = Count("--level", "start a new game on level N (as shown, from 1); refused where the data folder holds a saved game", Ostrel.Data.DataModelsPM.MaxSavedNumber + 1L);
        var seed = new Option<int?>("--seed")
        {
            Description = "seed of the game's random numbers",
            HelpName = "N",
            CustomParser = r => ParseNumber(r, "--seed", $"a whole number from {int.MinValue} to {int.MaxValue}", min: int.MinValue, max: int.MaxValue) is long v ? (int)v : null,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "with a window: save a PNG of the last frame before quitting", HelpName = "FILE" };
        screenshot.Validators.Add(r =>
        {
            var path = r.Tokens.Count > 0 ? r.Tokens[0].Value : null;
            if (path != null && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot: '{path}' must be a .png file");
            else if (path != null && FileInTheWay(path) is { } file)
                r.AddError($"--screenshot: cannot save '{path}': '{file}' is a file, not a folder");
        });

        var report = RunFiles.OutputOption("--report", "write one JSON line per level played to FILE (level, result, seconds, shots, kills, deaths, revives, friends rescued, coins)");
        var record = RunFiles.OutputOption("--record", "write the run's seed, options and every frame's input to FILE, to be played back with --replay");
        // Used by the release script to put the icon beside the Linux build's desktop entry.
        var writeIcon = new Option<string?>("--write-icon") { Description = "write the game's icon to FILE (a 256-pixel PNG) and quit", HelpName = "FILE", Hidden = true };
        var replay = new Option<string?>("--replay") { Description = "play a recorded run back headless (in a new data folder unless --data-dir names an empty one)", HelpName = "FILE" };
        replay.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value)) r.AddError("--replay: the path is empty; give a tape recorded with --record");
        });

        var root = new RootCommand("Rescue Run: steer the hero, rescue the stranded friends, sail away.")
        {
            headless, dataDir, checkContent, autoplay, maxFrames, maxLevels, level, seed, screenshot, report, record, replay, writeIcon,
        };
        // The parser's own --version prints the bare version; ours names the product and the commit too.
        foreach (var option in root.Options)
        {
            if (option is VersionOption version) version.Action = new PrintVersion(output);
        }
        root.Validators.Add(r =>
        {
            // Asked whether an option was given, not for its value: a value missing or wrong is its own option's error.
            bool Given(Option option) => r.GetResult(option) is { Implicit: false };
            if (Given(headless) && Given(screenshot)) r.AddError("--screenshot needs a window; it cannot be used with --headless");
            if (Given(replay) && (Given(autoplay) || Given(seed) || Given(maxLevels) || Given(level) || Given(record) || Given(screenshot)))
                r.AddError("--replay takes the seed and options from the tape; leave out --autoplay, --seed, --max-levels, --level, --record and --screenshot");
        });
        root.SetAction(parse =>
        {
            if (parse.GetValue(checkContent)) return CheckContent(assetsDir, output, error);
            if (parse.GetValue(writeIcon) is { } iconPath) return Guarded(error, () => WindowIcon.Save(GameIcon.Picture, 256, iconPath));
            if (parse.GetValue(replay) is { } tapePath)
            {
                if (parse.GetValue(dataDir) is { } replayDir && parse.GetValue(report) is { } replayReportPath && RunFiles.Refusal(replayReportPath, "--report", replayDir) is { } inside)
                {
                    error.WriteLine($"{Me}: {inside}");
                    return BadOption;
                }
                using var replayReport = RunFiles.Open(parse.GetValue(report), "--report", error, out bool replayReportFailed);
                return replayReportFailed ? Failed : RunFiles.Finish(Replays.Play(tapePath, parse.GetValue(dataDir), replayReport, makeGame, assetsDir, output, error), replayReport);
            }
            string? folder = parse.GetValue(dataDir);
            if (folder == null)
            {
                folder = DefaultDataDir(out var problem);
                if (problem != null)
                {
                    error.WriteLine($"{Me}: {problem}");
                    return Failed;
                }
            }
            foreach (var (option, path) in new[] { ("--report", parse.GetValue(report)), ("--record", parse.GetValue(record)) })
            {
                if (path != null && RunFiles.Refusal(path, option, folder) is { } refused)
                {
                    error.WriteLine($"{Me}: {refused}");
                    return BadOption;
                }
            }
            int? startLevel = parse.GetValue(level) is long n ? (int)n : null;
            if (startLevel != null && HoldsSavedGame(folder))
            {
                error.WriteLine($"{Me}: --level: {folder} holds a saved game, which a new one would overwrite; give a new or empty folder with --data-dir, or leave --level out");
                return BadOption;
            }
            StartupProfile.Start(folder);
            using var reportFile = RunFiles.Open(parse.GetValue(report), "--report", error, out bool reportFailed);
            if (reportFailed) return Failed;
            var launch = new GameLaunchOptions { Autoplay = parse.GetValue(autoplay), MaxLevels = parse.GetValue(maxLevels) is long levels ? (int)levels : null, StartLevel = startLevel, Report = reportFile };
            var run = new RunOptions { MaxFrames = parse.GetValue(maxFrames) };
            var engine = new EngineOptions
            {
                DataDir = folder,
                AssetsDir = assetsDir,
                Seed = parse.GetValue(seed) ?? System.Random.Shared.Next(),
                Banner = BuildInfo.Line,
            };
            using var tape = RunFiles.Open(parse.GetValue(record), "--record", error, out bool recordFailed);
            if (recordFailed) return Failed;
            var recording = Replays.Recording(tape, InputRecorder.HeaderFor(folder, engine.Seed, Replays.OptionsOf(launch)) with
            {
                Content = tape == null ? null : Replays.ContentVersion(assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets")),
            });
            int code = parse.GetValue(headless)
                ? RunHeadless(engine, makeGame(launch), run, error, recording)
                : RunWindow(engine, makeGame(launch), run, parse.GetValue(screenshot), error, recording);
            return RunFiles.Finish(code, reportFile, tape);
        });

        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Name the option that is wrong when there is one; a stray word is only reported on its own.
            var first = parsed.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult) ?? parsed.Errors[0];
            error.WriteLine($"{Me}: {OneLine(first.Message)}");
            return BadOption;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>
    /// The data folder the options name (`--data-dir DIR`, `--data-dir=DIR`), else the default one, read before the
    /// options are parsed; null when there is none. Only a guess for the work begun ahead: it writes nothing itself,
    /// and the game keeps what it derived in a folder only when that is the folder it runs in.
    /// </summary>
    internal static string? DataDirNamed(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir") return i + 1 < args.Length && !string.IsNullOrWhiteSpace(args[i + 1]) ? args[i + 1] : null;
            foreach (var prefix in new[] { "--data-dir=", "--data-dir:" })
            {
                if (args[i].StartsWith(prefix, StringComparison.Ordinal)) return args[i].Length > prefix.Length ? args[i][prefix.Length..] : null;
            }
        }
        var folder = DefaultDataDir(out var problem);
        return problem == null ? folder : null;
    }

    /// <summary>The user's data folder: $XDG_DATA_HOME/RescueRun or ~/.local/share/RescueRun on Linux, the local application data folder elsewhere.</summary>
    public static string DefaultDataDir() => DefaultDataDir(out _);

    /// <summary>As above, and why that folder cannot be used (no home folder), or null.</summary>
    internal static string DefaultDataDir(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // A relative value is skipped without a complaint: XDG_DATA_HOME=data falls through to
            // HOME. A full path is taken without checking that it exists.
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "RescueRun");
            // Not verified on purpose: a missing home must be said, not turned into the current folder.
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home))
                problem = "cannot find the user's home folder (HOME is not set to a full path); give a data folder with --data-dir DIR";
            else if (!Directory.Exists(home))
                problem = $"the home folder {home} (HOME) does not exist, so the default data folder cannot be made; give one with --data-dir DIR";
            // A path comes back even beside a problem, because the help text of --data-dir calls
            // this before parsing and must not throw. With no home it is the relative
            // .local/share/RescueRun, which the action does not use, since it stops on the problem
            // first.
            return Path.Combine(home ?? "", ".local", "share", "RescueRun");
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local) || !Path.IsPathRooted(local))
            problem = "cannot find the user's local application data folder; give a data folder with --data-dir DIR";
        return Path.Combine(local, "RescueRun");
    }

    /// <summary>Whether the store in <paramref name="folder"/> holds a player's saved record (read only: nothing is changed).</summary>
    private static bool HoldsSavedGame(string folder)
    {
        var path = Path.Combine(folder, "settings.json");
        try
        {
            return File.Exists(path) && new Engine.Storage.SettingsStore(path, readOnly: true).HasKey(Ostrel.Data.DataModelsPM.SavedKey);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false; // the run itself says what is wrong with the folder
        }
    }

    /// <summary>Checks the content and prints every problem; 0 when there is none.</summary>
    private static int CheckContent(string? assetsDir, TextWriter output, TextWriter error)
    {
        var root = assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
        var report = ContentCheck.Run(new ResourceStore(root));
        // Problems go to the normal output and the closing count to the error stream, so the list
        // can be piped on its own.
        foreach (var problem in report.Problems) output.WriteLine(problem);
        if (report.Problems.Count == 0)
        {
            output.WriteLine($"{Me}: content is sound: {report.Summary}");
            return Ok;
        }
        error.WriteLine($"{Me}: {report.Problems.Count} content problem{(report.Problems.Count == 1 ? "" : "s")} found in {root}");
        return Failed;
    }

    /// <summary>The nearest existing part of a path's folders when it is a file (the file cannot be made there), or null.</summary>
    private static string? FileInTheWay(string path)
    {
        try
        {
            // Climbs from the file's parent towards the root. For /w/shots/a/b.png with /w/shots a
            // file, /w/shots/a does not exist and /w/shots is returned. The first existing folder
            // ends the search, as everything above it must be a folder too.
            for (var dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (Directory.Exists(dir)) return null;
                if (File.Exists(dir)) return dir;
            }
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
        }
        // Also reached for a path that GetFullPath rejects: no file is known to be in the way, so
        // the validator adds nothing.
        return null;
    }

    private static int RunHeadless(EngineOptions engine, GameDefinition game, RunOptions run, TextWriter error, Func<EngineRuntime, IDisposable>? recording = null) =>
        Guarded(error, () =>
        {
            // Usings are disposed in reverse: the recorder ends the tape first, then the signal
            // handlers go, and the host last, while nothing refers to its runtime any more.
            using var host = new HeadlessHost(engine, game);
            using var stop = QuitOnInterrupt(host.Runtime);
            using var recorder = recording?.Invoke(host.Runtime);
            host.Run(run);
        });

    private static int RunWindow(EngineOptions engine, GameDefinition game, RunOptions run, string? screenshot, TextWriter error, Func<EngineRuntime, IDisposable>? recording = null)
    {
        // Say it before anything else is touched: a window system that is not there can take the process down.
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            error.WriteLine($"{Me}: {problem}");
            return Failed;
        }
        return Guarded(error, () =>
        {
            // The game starts on a worker while the window opens; the window shows once the start is through.
            using var host = DesktopHost.StartWhileWindowOpens(engine, game, new DesktopOptions { ScreenshotPath = screenshot, Title = BuildInfo.Product, Icon = GameIcon.Picture }, runtime =>
            {
                var stop = QuitOnInterrupt(runtime);
                var recorder = recording?.Invoke(runtime);
                return new Unsubscribe(() =>
                {
                    recorder?.Dispose();
                    stop.Dispose();
                });
            });
            host.Run(run);
        });
    }

    /// <summary>
    /// Runs the action and prints an expected failure as one line; each catch falls through to the
    /// shared Failed. Exceptions thrown while the action's usings are disposed are covered as well,
    /// and other types pass through to the caller.
    /// </summary>
    private static int Guarded(TextWriter error, Action run)
    {
        try
        {
            run();
            return Ok;
        }
        catch (AssetException ex)
        {
            error.WriteLine($"{Me}: {OneLine(ex.Message)}");
        }
        catch (DisplayUnavailableException ex)
        {
            error.WriteLine($"{Me}: {OneLine(ex.Message)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{Me}: {OneLine(ex.Message)}");
        }
        return Failed;
    }

    /// <summary>
    /// Ctrl+C, SIGTERM (a session ending, a service manager) and SIGHUP (the terminal closing) end the run
    /// as closing the window does: the quit event runs and the store is saved. A second one stops at once.
    /// </summary>
    private static IDisposable QuitOnInterrupt(EngineRuntime runtime)
    {
        ConsoleCancelEventHandler handler = (_, e) =>
        {
            // Once a quit is requested, from whatever source, the handler leaves Cancel unset and
            // the default action ends the process. Ctrl+C followed by SIGTERM therefore already
            // counts as the second signal.
            if (runtime.App.QuitRequested) return;
            e.Cancel = true;
            runtime.App.Quit();
        };
        Console.CancelKeyPress += handler;
        var signals = new List<IDisposable>();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            // Tried one by one, so a signal the platform does not support is skipped without
            // losing the other or Ctrl+C.
            try
            {
                signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (runtime.App.QuitRequested) return;
                    context.Cancel = true;
                    runtime.App.Quit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        // CancelKeyPress is a static event: a handler left on it would keep this runtime alive and
        // go on answering for it after the run.
        return new Unsubscribe(() =>
        {
            Console.CancelKeyPress -= handler;
            foreach (var s in signals) s.Dispose();
        });
    }

    /// <summary>
    /// The result is nullable so that an absent option differs from a number; 0 is refused by the
    /// minimum of 1.
    /// </summary>
    private static Option<long?> Count(string name, string description, long max) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r => ParseNumber(r, name, "a whole number of at least 1", min: 1, max: max),
    };

    private static long? ParseNumber(ArgumentResult r, string name, string what, long min, long max)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // BigInteger reads numbers too long for a long, so 99999999999999999999 is called beyond
        // the limit and not a non-number. Only a leading sign is allowed: +5 passes, while 1,000
        // and 5.0 do not.
        if (System.Numerics.BigInteger.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            if (v >= min && v <= max) return (long)v;
            // Only the upper side names the limit; for --max-frames 0 the message is that '0' is
            // not a whole number of at least 1.
            r.AddError(v > max
                ? $"{name}: '{text}' is beyond the limit of {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}"
                : $"{name}: '{text}' is not {what}");
            return null;
        }
        r.AddError($"{name}: '{text}' is not {what}");
        return null;
    }

    private static string OneLine(string message)
    {
        // Keeps each failure on one line: a message of two lines is joined by a space, and a blank
        // one becomes "error" so that the prefix never stands alone.
        var line = message.ReplaceLineEndings(" ").Trim();
        return line.Length == 0 ? "error" : line;
    }

    private sealed class PrintVersion(TextWriter output) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(BuildInfo.Line);
            return Ok;
        }
    }

    /// <summary>
    /// Wraps a closure as an IDisposable, so clean-up can sit in a using or be handed to the
    /// desktop host.
    /// </summary>
    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
