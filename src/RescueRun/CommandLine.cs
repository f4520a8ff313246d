using System.CommandLine;
using System.CommandLine.Parsing;
using Engine;
using Engine.Raylib;
using Ostrel.App;

namespace RescueRun;

/// <summary>
/// The program's options and what they start: the desktop window (default) or the headless loop.
/// Exit codes: 0 after a clean quit, 1 when the run cannot go on (no display, a broken asset, an
/// unusable data folder), 2 for a wrong option.
/// </summary>
internal static class CommandLine
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadOption = 2;
    private const string Me = "rescue-run";

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, GameBuild.Create);

    /// <summary>As above, with the game supplied (tests run their own).</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter error, Func<GameLaunchOptions, GameDefinition> makeGame)
    {
        var headless = new Option<bool>("--headless") { Description = "no window: the game runs on its own clock, as fast as it can" };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "where the store, the analytics file and the log live (default: " + DefaultDataDir() + ")",
            HelpName = "DIR",
        };
        var autoplay = new Option<bool>("--autoplay") { Description = "the built-in player plays through the interface, as a person would" };
        var maxFrames = Count("--max-frames", "quit cleanly after N frames (the quit event runs as when the window closes)");
        var maxLevels = Count("--max-levels", "quit cleanly after N level results, once each result screen is left");
        var seed = new Option<int?>("--seed")
        {
            Description = "seed of the game's random numbers",
            HelpName = "N",
            CustomParser = r => ParseNumber(r, "--seed", "a whole number", min: int.MinValue) is long v ? (int)v : null,
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "with a window: save a PNG of the last frame before quitting", HelpName = "FILE" };
        screenshot.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string?>();
            if (path != null && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                r.AddError($"--screenshot: '{path}' must be a .png file");
        });

        var root = new RootCommand("Rescue Run: steer the hero, rescue the stranded friends, sail away.")
        {
            headless, dataDir, autoplay, maxFrames, maxLevels, seed, screenshot,
        };
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) != null) r.AddError("--screenshot needs a window; it cannot be used with --headless");
        });
        root.SetAction(parse =>
        {
            var launch = new GameLaunchOptions { Autoplay = parse.GetValue(autoplay), MaxLevels = parse.GetValue(maxLevels) is long levels ? (int)Math.Min(levels, int.MaxValue) : null };
            var run = new RunOptions { MaxFrames = parse.GetValue(maxFrames) };
            var engine = new EngineOptions
            {
                DataDir = parse.GetValue(dataDir) ?? DefaultDataDir(),
                Seed = parse.GetValue(seed) ?? System.Random.Shared.Next(),
            };
            if (launch.Autoplay) output.WriteLine($"{Me}: --autoplay is not available yet; the game runs without it");
            return parse.GetValue(headless)
                ? RunHeadless(engine, makeGame(launch), run, error)
                : RunWindow(engine, makeGame(launch), run, parse.GetValue(screenshot), error);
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

    /// <summary>The user's data folder: $XDG_DATA_HOME/RescueRun or ~/.local/share/RescueRun on Linux, the local application data folder elsewhere.</summary>
    public static string DefaultDataDir()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "RescueRun");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "RescueRun");
    }

    private static int RunHeadless(EngineOptions engine, GameDefinition game, RunOptions run, TextWriter error) =>
        Guarded(error, () =>
        {
            using var host = new HeadlessHost(engine, game);
            using var stop = QuitOnInterrupt(host.Runtime);
            host.Run(run);
        });

    private static int RunWindow(EngineOptions engine, GameDefinition game, RunOptions run, string? screenshot, TextWriter error)
    {
        // Say it before anything else is touched: a window system that is not there can take the process down.
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            error.WriteLine($"{Me}: {problem}");
            return Failed;
        }
        return Guarded(error, () =>
        {
            using var host = new DesktopHost(engine, game, new DesktopOptions { ScreenshotPath = screenshot });
            using var stop = QuitOnInterrupt(host.Runtime);
            host.Run(run);
        });
    }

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

    /// <summary>Ctrl+C ends the run as closing the window does: the quit event runs and the store is saved.</summary>
    private static IDisposable QuitOnInterrupt(EngineRuntime runtime)
    {
        ConsoleCancelEventHandler handler = (_, e) =>
        {
            if (runtime.App.QuitRequested) return; // a second Ctrl+C stops at once
            e.Cancel = true;
            runtime.App.Quit();
        };
        Console.CancelKeyPress += handler;
        return new Unsubscribe(() => Console.CancelKeyPress -= handler);
    }

    private static Option<long?> Count(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "N",
        CustomParser = r => ParseNumber(r, name, "a whole number of at least 1", min: 1),
    };

    private static long? ParseNumber(ArgumentResult r, string name, string what, long min)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (long.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v)
            && v >= min && (min != int.MinValue || v <= int.MaxValue))
            return v;
        r.AddError($"{name}: '{text}' is not {what}");
        return null;
    }

    private static string OneLine(string message)
    {
        var line = message.ReplaceLineEndings(" ").Trim();
        return line.Length == 0 ? "error" : line;
    }

    private sealed class Unsubscribe(Action action) : IDisposable
    {
        public void Dispose() => action();
    }
}
