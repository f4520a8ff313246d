using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Scene;

namespace Game.Bench.Proof;

/// <summary>
/// `-- idle-window`: the CPU a still screen costs against play, in turns in one run. Level 10 with the
/// built-in player in a 540x960 window at the game's own frame rate: after two seconds, three turns of
/// three seconds of play and three seconds in the pause menu; each span's CPU (every thread of the process,
/// the GL's included) as a share of one core.
/// </summary>
public static partial class IdleWindow
{
    private const int SettleFrames = 120;
    private const int SpanFrames = 180;
    private const int Turns = 3;

    /// <summary>Pauses and resumes the game on its schedule and takes the CPU of each span.</summary>
    private sealed class Spans : SceneComponent
    {
        private long _frame;
        private TimeSpan _cpu;
        private double _wall;
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public static readonly List<(double Play, double Paused)> Shares = new();
        private double _play;

        protected override void Update()
        {
            _frame++;
            if (_frame < SettleFrames || (_frame - SettleFrames) % SpanFrames != 0) return;
            int span = (int)((_frame - SettleFrames) / SpanFrames);
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            double wall = _clock.Elapsed.TotalSeconds;
            if (span > 0)
            {
                double share = (cpu - _cpu).TotalSeconds / (wall - _wall);
                if (span % 2 == 1) _play = share;
                else Shares.Add((_play, share));
            }
            _cpu = cpu;
            _wall = wall;
            // Set rather than toggled: the window losing focus in play pauses the game by itself.
            var pause = Ostrel.Root.LiveEntity?.Pause?.Pm;
            if (span >= 2 * Turns) Runtime.App.Quit();
            else if (span % 2 == 1) pause?.Pause();
            else pause?.Resume();
        }
    }

    /// <summary>The turns' CPU shares, read back from what <see cref="Run"/> printed.</summary>
    public static List<(double Play, double Paused)> Read(string output) =>
        TurnLine().Matches(output).Select(m => (Number(m.Groups[1].Value), Number(m.Groups[2].Value))).ToList();

    private static double Number(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    [System.Text.RegularExpressions.GeneratedRegex(@"\| turn \d+ \| play ([0-9.]+) \| paused ([0-9.]+) \|")]
    private static partial System.Text.RegularExpressions.Regex TurnLine();

    public static int Run(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"game-bench: idle-window: unknown option '{args[0]}'");
            return 2;
        }
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "idle-window-" + Guid.NewGuid().ToString("N"));
        SavedAtLevel.Write(dir, ProofTable.TypicalLevel);
        try
        {
            (long StillWorld, long Kept) still;
            using (var host = new DesktopHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1, Territory = static () => null }, TypicalWindow.WithMainExtra<Spans>(), new DesktopOptions { Sound = false }))
            {
                host.Run(new RunOptions { MaxFrames = SettleFrames + (2 * Turns + 1) * SpanFrames });
                still = host.StillFrames;
            }
            Console.WriteLine();
            Console.WriteLine("| Level 10, play against the pause menu, CPU as a share of one core | play | paused | ratio |");
            Console.WriteLine("|---|---|---|---|");
            int turn = 0;
            foreach (var (play, paused) in Spans.Shares)
                Console.WriteLine($"| turn {++turn} | play {play:0.00} | paused {paused:0.00} | ratio {paused / play:0.00} |");
            Console.WriteLine($"| frames not drawn again / world shown from its still picture | {still.Kept} / {still.StillWorld} | | |");
            return Spans.Shares.Count == Turns ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
