/*
 * Drives CommandLine.Run inside the test process with string writers in place of the console, and
 * judges it by its exit code, its lines of output and what it leaves in the data folder. Most
 * tests go through the Run helper and hand it a game factory; a factory that records being called
 * shows whether a refused option stopped the program before any game was built. Code 2 stands for
 * a refused option, 1 for a run that failed, 0 for a clean end. The remaining tests ask
 * CommandLine directly which data folder it would use, and one of them changes an environment
 * variable of the whole process and puts it back.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Resources;
using Engine.Scene;
using Ostrel.App;
using RescueRun;

namespace Engine.Raylib.Tests;

[Collection("window")] // the whole game runs in this process, which holds one at a time
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only named here, not created: xUnit makes a new instance for each test case, so a folder
    /// found under this name was made by that case. Tests that need it beforehand create it
    /// themselves.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-cli-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each case, whether or not the folder was ever made. Deleting a missing folder
    /// throws DirectoryNotFoundException, which is an IOException, so cases that left nothing
    /// behind end quietly too.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Counts the frames that reach a component in the scene. The count is static because the scene
    /// builder creates the component and the test holds no reference to it, so a test must zero it
    /// before a run.
    /// </summary>
    private sealed class Counter : SceneComponent
    {
        public static int Updates;

        protected override void Update() => Updates++;
    }

    /// <summary>The folder the work begun before the options are parsed looks in: the one the options name, else the default.</summary>
    [Theory]
    [InlineData("--headless --data-dir /x/y --max-frames 3", "/x/y")]
    [InlineData("--data-dir=/x/y", "/x/y")]
    [InlineData("--data-dir:/x/y --headless", "/x/y")]
    [InlineData("--headless", "default")]
    [InlineData("--headless --data-dir", null)]
    public void Work_begun_ahead_looks_in_the_data_folder_the_options_name(string args, string? expected)
    {
        // An attribute can hold only constants, so "default" stands for a folder worked out here.
        // The "is var" pattern matches whatever the call returns and merely names it; the call has
        // set problem by the time it is compared, and a reported problem turns the expectation
        // into null.
        if (expected == "default") expected = CommandLine.DefaultDataDir(out var problem) is var folder && problem == null ? folder : null;
        Assert.Equal(expected, CommandLine.DataDirNamed(args.Split(' ')));
    }

    /// <summary>
    /// Splits the error text into lines without the empty ones, so the final newline does not count
    /// and Assert.Single(err) means exactly one line was reported.
    /// </summary>
    private (int Code, string Out, string[] Err) Run(Func<GameLaunchOptions, GameDefinition> game, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, output, error, game);
        return (code, output.ToString(), error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// The smallest game that can run: one scene whose builder adds nothing.
    /// </summary>
    private static GameDefinition Empty(GameLaunchOptions _) => new(new[] { new SceneDefinition("Main", _ => { }) });

    [Theory]
    [InlineData("--max-frames", "--headless", "--max-frames", "abc")]
    [InlineData("--max-frames", "--headless", "--max-frames", "-5")]
    [InlineData("--max-frames", "--headless", "--max-frames", "0")]
    [InlineData("--max-frames", "--headless", "--max-frames")]
    [InlineData("--max-levels", "--headless", "--max-levels", "1.5")]
    [InlineData("--seed", "--headless", "--seed", "lots")]
    [InlineData("--seed", "--headless", "--seed", "99999999999")]
    [InlineData("--fast", "--headless", "--fast")]
    [InlineData("--screenshot", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "--headless", "--screenshot", "shot.png")]
    public void Wrong_option_is_named_in_one_line_and_exits_2_without_running(string named, params string[] args)
    {
        // Set by the factory, so it stays false only if the options were refused before a game was
        // asked for.
        bool built = false;
        // The data folder goes last, so in the row that ends with a bare --max-frames the next
        // word is --data-dir; the error must still name --max-frames.
        var all = args.Append("--data-dir").Append(_dir).ToArray();
        var (code, _, err) = Run(o => { built = true; return Empty(o); }, all);
        Assert.Equal(2, code);
        var line = Assert.Single(err);
        Assert.Contains(named, line);
        Assert.False(built, "the game was started despite the wrong option");
        Assert.False(Directory.Exists(_dir), "the data folder was touched");
    }

    [Fact]
    public void Headless_run_passes_every_choice_on_and_quits_cleanly_after_the_frame_limit()
    {
        GameLaunchOptions? launch = null;
        EngineRuntime? runtime = null;
        int quitEvents = 0;
        Counter.Updates = 0;
        // Keeps the options handed to the factory and, through the second callback, the runtime,
        // so both can be examined once the run is over.
        GameDefinition Game(GameLaunchOptions o)
        {
            launch = o;
            return new GameDefinition(
                new[] { new SceneDefinition("Main", _ => new SceneObject("Counter").AddComponent<Counter>()) },
                rt =>
                {
                    runtime = rt;
                    rt.App.Quitting += () => quitEvents++;
                });
        }

        // The seed of -12 also checks that a value starting with a dash is read as a number and
        // not as another option.
        var (code, output, err) = Run(Game, "--headless", "--max-frames", "30", "--max-levels", "2", "--seed", "-12", "--autoplay", "--data-dir", _dir);

        Assert.True(code == 0, string.Join(" | ", err));
        // Compared as a whole, so an option that was not asked for but came through switched on
        // fails as well. The seed and the data folder travel by the runtime's options instead.
        Assert.Equal(new GameLaunchOptions { Autoplay = true, MaxLevels = 2 }, launch);
        Assert.Equal(-12, runtime!.Options.Seed);
        Assert.Equal(_dir, runtime.Options.DataDir);
        Assert.Equal(30, runtime.Time.FrameCount);
        // As many updates as frames: the limit of 30 lets the last frame run in full and starts no
        // further one.
        Assert.Equal(30, Counter.Updates);
        Assert.Equal(1, quitEvents);
        Assert.True(File.Exists(Path.Combine(_dir, "log.txt")));
        Assert.DoesNotContain(output.Split('\n'), l => l.Contains("not available", StringComparison.Ordinal));
    }

    [Fact]
    public void Version_names_the_product_the_repositorys_version_and_a_commit_and_runs_nothing()
    {
        bool started = false;
        GameDefinition Game(GameLaunchOptions _)
        {
            started = true;
            return Empty(_);
        }
        var (code, output, err) = Run(Game, "--version");
        Assert.True(code == 0, string.Join(" | ", err));
        Assert.False(started);
        // The expected version is read from the build properties, so raising it there needs no
        // change here. It is escaped because its dots would otherwise match any character.
        var props = Path.Combine(ReleaseBuild.FindRepository(), "Directory.Build.props");
        var version = System.Xml.Linq.XDocument.Load(props).Descendants("Version").Single().Value;
        Assert.Matches($@"^Rescue Run {System.Text.RegularExpressions.Regex.Escape(version)} \(commit ([0-9a-f]{{12}}|unknown)\)$", output.Trim());
    }

    [Fact]
    public void Broken_asset_is_reported_in_one_line_and_exits_1()
    {
        static GameDefinition Broken(GameLaunchOptions _) => new(new[]
        {
            new SceneDefinition("Main", _ => throw new AssetException("Levels/level3.json: malformed at line 4: '}' is unexpected")),
        });
        // The exception is thrown while the scene is being built, after the options were accepted,
        // hence code 1 and not 2. Its message must appear unchanged behind the program's name.
        var (code, _, err) = Run(Broken, "--headless", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Equal("rescue-run: Levels/level3.json: malformed at line 4: '}' is unexpected", Assert.Single(err));
    }

    [Fact]
    public void Data_folder_that_cannot_be_made_is_reported_in_one_line_and_exits_1()
    {
        Directory.CreateDirectory(_dir);
        // A file already holds the name, so no folder can be created there. Only the start of the
        // line is compared.
        var file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "a file, not a folder");
        var (code, _, err) = Run(Empty, "--headless", "--max-frames", "1", "--data-dir", file);
        Assert.Equal(1, code);
        Assert.StartsWith("rescue-run: ", Assert.Single(err));
    }

    [Fact]
    public void Default_data_folder_is_the_users_data_folder()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "RescueRun"), CommandLine.DefaultDataDir());
            return;
        }
        // Environment variables belong to the whole process, so the old value is put back in the
        // finally block even when an assertion fails; a null value removes the variable again.
        var saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/RescueRun", CommandLine.DefaultDataDir());
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "RescueRun"), CommandLine.DefaultDataDir());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved);
        }
    }

    /// <summary>
    /// The numbers lie outside the type behind each option: 2147483648 is one more than an int
    /// holds, while --max-frames goes up to the largest long. A number too large is told the limit,
    /// but one too far below zero is told the whole range.
    /// </summary>
    [Theory]
    [InlineData("rescue-run: --data-dir: the path is empty; give a folder, or leave the option out for the default one", "--headless", "--data-dir", "")]
    [InlineData("rescue-run: --max-frames: '99999999999999999999' is beyond the limit of 9223372036854775807", "--headless", "--max-frames", "99999999999999999999")]
    [InlineData("rescue-run: --max-levels: '2147483648' is beyond the limit of 2147483647", "--headless", "--max-levels", "2147483648")]
    [InlineData("rescue-run: --seed: '99999999999' is beyond the limit of 2147483647", "--headless", "--seed", "99999999999")]
    [InlineData("rescue-run: --seed: '-99999999999' is not a whole number from -2147483648 to 2147483647", "--headless", "--seed", "-99999999999")]
    public void Empty_and_out_of_range_values_are_refused_in_one_line_naming_the_limit(string expected, params string[] args)
    {
        bool built = false;
        var (code, _, err) = Run(o => { built = true; return Empty(o); }, args);
        Assert.Equal(2, code);
        Assert.Equal(expected, Assert.Single(err));
        Assert.False(built, "the game was started despite the wrong option");
    }

    [Fact]
    public void A_screenshot_under_a_file_is_refused_before_the_game_starts_naming_both()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(file, "a file, not a folder");
        // The path runs through notes.txt as if it were a folder, so the message must name the
        // file in the way as well as the picture. There is no --headless here, since that together
        // with --screenshot is refused for its own reason.
        var shot = Path.Combine(file, "shots", "last.png");
        var (code, _, err) = Run(Empty, "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Equal($"rescue-run: --screenshot: cannot save '{shot}': '{file}' is a file, not a folder", Assert.Single(err));
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")), "the data folder was touched");
    }
}
