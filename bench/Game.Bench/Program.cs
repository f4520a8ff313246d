/*
 * Dispatches one benchmark suite per process run: the first argument picks an entry from a
 * name-to-suite table, and the arguments after it go to that entry's delegate. Some entries go
 * through the generic helper, which hands a benchmark class to BenchmarkDotNet and turns its
 * summary into an exit code; the others do their own measuring and return their own code.
 * Whichever delegate runs, its result becomes the process exit code, while a missing or unknown
 * name lists the table and yields 2.
 */
using BenchmarkDotNet.Running;

namespace Game.Bench;

/// <summary>
/// `dotnet run -c Release --project bench/Game.Bench -- NAME [BenchmarkDotNet options]`.
/// Each name runs one suite; add a suite by adding a line to <see cref="Suites"/>.
/// </summary>
public static class Program
{
    /// <summary>
    /// Keys match by exact case, so "Physics" does not find "physics". The indexer form lets a
    /// repeated key silently replace the earlier entry instead of throwing. Building the table only
    /// creates delegates; no suite runs until Main invokes one.
    /// </summary>
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> Suites = new()
    {
        ["loop"] = ("the headless frame loop with 1,000 scene objects (per-frame component + physics-step subscription)", Run<LoopBench>),
        ["animation"] = ("one frame of 100 animated humanoids, with and without particle effects", Run<AnimationBench>),
        ["navigation"] = ("150 agents chasing a moving target over a 60x60 map with walls", Run<NavigationBench>),
        ["physics"] = ("one physics step with 300 moving triggers among static colliders, and sphere queries", Run<PhysicsBench>),
        ["world"] = ("the stress world (150 chasers, 300 triggers, ragdoll, particles, ~1,000 parts) per frame; add --window to draw it",
            rest => rest.Contains("--window") ? World.WindowRun.Run(rest) : Run<World.WorldBench>(rest)),
        ["levels"] = ("every level played by the built-in player from a fresh store per seed: results and what ended lost tries (--seeds 1,2 --levels 1-20 --tries N)", Levels.LevelTour.Run),
        ["hero"] = ("the hero's fight: the player's aim over four targets; a frame of the player and three friends firing, against the same frame without a shot", Run<Hero.HeroBench>),
        ["ui"] = ("one frame of the interface: a HUD, a 60-button scrolling shop grid and a held stick; one layout of every canvas", Run<UiBench>),
        ["audio"] = ("one frame of sound in a crowded fight: thirty enemies' shots and hits against the voice limits, every voice busy, the music under it", Run<AudioBench>),
        ["startup"] = ("the built program (Release) from process start to its first picture in the window, in a new data folder and again in the same one (--runs N)", Startup.StartupRun.Run),
        ["soak"] = ("1,000 level results headless through every road (--results N --seed N): census after each teardown, memory at first/middle/last", Soak.SoakBench.Run),
        ["proof"] = ("the whole proof table: logic per frame on a typical and the stress level, window fps, start-up and twenty-level times of the built program", Proof.ProofTable.Run),
        ["typical"] = ("only the typical level's logic figures of the proof table, replayed and with the built-in player (--alloc: what they allocate, by type; --frames N)", Proof.TypicalFigures.Run),
        ["typical-window"] = ("level 10 with the built-in player in a 540x960 window, uncapped: frames per second (--frames N)", Proof.TypicalWindow.Run),
        ["empty-window"] = ("an empty 540x960 window, uncapped: frames per second, the proof table's yardstick for the window rows (--frames N)", Proof.EmptyWindow.Run),
        ["idle-window"] = ("level 10 in a 540x960 window at the game's frame rate: CPU of play against the pause menu, in three turns", Proof.IdleWindow.Run),
        ["level"] = ("the stress level (150 enemies, 5 splitting dolls, 20 barrels, 30 blades, 5 friends) under fire, per frame; add --window to draw it", Level.LevelRun.Run),
    };

    public static int Main(string[] args)
    {
        // The length test must come first: with no arguments, reading args[0] would throw.
        if (args.Length == 0 || !Suites.TryGetValue(args[0], out var suite))
        {
            Console.Error.WriteLine(args.Length == 0 ? "game-bench: name a suite" : $"game-bench: no suite '{args[0]}'");
            // Names are padded to 8 columns, so "ui" lines up with "physics", while a longer one
            // such as "typical-window" pushes its description right.
            foreach (var (name, (about, _)) in Suites) Console.Error.WriteLine($"  {name,-8} {about}");
            return 2;
        }
        // The suite name is stripped: "physics --filter X" passes only "--filter X", and a lone
        // name passes an empty array, not null.
        return suite.Run(args[1..]);
    }

    private static int Run<T>(string[] rest)
    {
        var summary = BenchmarkRunner.Run<T>(args: rest);
        // One failed report is enough for 1, as is a critical validation error, which is checked
        // separately because Any is false over an empty report list.
        return summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success) ? 1 : 0;
    }
}
