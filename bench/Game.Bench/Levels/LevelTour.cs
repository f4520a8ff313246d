using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Ostrel;
using Ostrel.App;
using Ostrel.Autoplay;
using Ostrel.Enemies;

namespace Game.Bench.Levels;

/// <summary>
/// Every level played by the built-in player from a fresh store, once per seed, each in its own headless
/// run: the result, seconds and what ended a lost try (a blade, a bomb, or which enemy touched the hero).
/// Play starts once the ads have a rewarded video ready, so that a death early in a level meets the revive
/// offer as it would in a game already running.
/// `-- levels [--seeds 1,2,3] [--levels 1-20] [--tries N]`.
/// </summary>
public static class LevelTour
{
    public static int Run(string[] args)
    {
        var seeds = new List<int> { 1 };
        int first = 1, last = Ostrel.Content.LevelScenes.Count, tries = 1;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seeds" when i + 1 < args.Length:
                    seeds = args[++i].Split(',').Select(int.Parse).ToList();
                    break;
                case "--levels" when i + 1 < args.Length:
                    var parts = args[++i].Split('-');
                    first = int.Parse(parts[0]);
                    last = int.Parse(parts[^1]);
                    break;
                case "--tries" when i + 1 < args.Length:
                    tries = int.Parse(args[++i]);
                    break;
                default:
                    Console.Error.WriteLine($"game-bench: levels: unknown or incomplete option '{args[i]}'");
                    return 2;
            }
        }
        var jobs = new List<(int Level, int Seed)>();
        for (int l = first; l <= last; l++) foreach (var s in seeds) jobs.Add((l, s));
        var results = new (int Level, int Seed, string Line, string Ends)[jobs.Count];
        var clock = Stopwatch.StartNew();
        // One after the other: the game's root is one per process.
        for (int j = 0; j < jobs.Count; j++)
        {
            var (level, seed) = jobs[j];
            var (line, ends) = Play(level, seed, tries);
            results[j] = (level, seed, line, ends);
        }
        Console.WriteLine($"| level | wins | results by seed ({string.Join(",", seeds)}) | ends of lost tries |");
        Console.WriteLine("|---|---|---|---|");
        foreach (var group in results.GroupBy(r => r.Level))
        {
            int wins = group.Count(r => r.Line.Contains("\"win\""));
            var tries2 = string.Join(" ", group.Select(r => Short(r.Line)));
            var ends = string.Join("; ", group.Where(r => r.Ends.Length > 0).Select(r => r.Ends).Distinct().Take(4));
            Console.WriteLine($"| {group.Key} | {wins}/{group.Count()} | {tries2} | {ends} |");
        }
        Console.WriteLine($"({jobs.Count} runs in {clock.Elapsed.TotalSeconds:0.0} s real time)");
        return 0;
    }

    private static string Short(string lines)
    {
        var parts = new List<string>();
        foreach (var l in lines.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(l);
            var r = doc.RootElement;
            parts.Add($"{r.GetProperty("result").GetString()![0]}{r.GetProperty("seconds").GetDouble():0}");
        }
        return parts.Count == 0 ? "-" : string.Join("/", parts);
    }

    /// <summary>Plays one level (up to <paramref name="tries"/> results) and tells how each lost try ended.</summary>
    public static (string Report, string Ends) Play(int level, int seed, int tries, long maxFrames = 60 * 300)
    {
        var dir = Path.Combine(Path.GetTempPath(), "level-tour-" + Guid.NewGuid().ToString("N"));
        SavedAtLevel.Write(dir, level);
        var report = new StringWriter();
        var ends = new List<string>();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = seed, Territory = static () => null },
                GameBuild.Create(new GameLaunchOptions { Autoplay = true, MaxLevels = tries, Report = report }));
            host.Boot();
            object? watched = null;
            string? hurt = null;
            var state = GameState.NONE;
            AutoPlayer? player = null;
            for (long f = 0; f < maxFrames && !host.Runtime.App.QuitRequested; f++)
            {
                host.Step();
                var root = Root.LiveEntity;
                // A level is played as in a game already running: the built-in player sets off once a rewarded
                // video is at hand for the revive (the ads' start-up takes some seconds), or after ten seconds.
                player ??= AutoPlayer.Find(EngineRuntime.Current.Scenes);
                if (player != null && root != null) player.Idle = root._gameState.Value == GameState.START && !root.rewardedVideoReady.Value && f < WarmUpFrames;
                var fight = root?.Game?.Fight;
                if (fight != null && !ReferenceEquals(fight, watched))
                {
                    watched = fight;
                    fight.hurtPlayer.SubscribeWithSkip(v => hurt = v >= 20f ? "blade" : "bomb");
                }
                if (root == null) continue;
                var now = root._gameState.Value;
                if (now == GameState.PLAY && state != GameState.PLAY) hurt = null;
                if (now != state && now == GameState.PREGAMEOVER) ends.Add(Cause(root, hurt));
                if (fight?.PlayerEntity?.Pm is { Alive: false } && state == GameState.PLAY && hurt == null && now == GameState.PLAY)
                    hurt = "touch:" + NearestEnemy(root);
                state = now;
            }
            if (!host.Runtime.App.QuitRequested) ends.Add($"unfinished after {maxFrames} frames");
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
        return (report.ToString(), string.Join(", ", ends));
    }

    /// <summary>The longest wait at the first start for the ads to have a rewarded video ready.</summary>
    public const long WarmUpFrames = 600;

    private static string Cause(RootEntity root, string? hurt)
    {
        var hero = root.player.Value;
        var at = hero == null ? "" : $" at ({hero.Position.X:0},{hero.Position.Z:0})";
        return (hurt ?? "touch:" + NearestEnemy(root)) + at;
    }

    private static string NearestEnemy(RootEntity root)
    {
        var hero = root.player.Value;
        if (hero == null) return "?";
        var list = new List<EnemyView>();
        string best = "?";
        float bestD = float.MaxValue;
        var scenes = EngineRuntime.Current.Scenes;
        for (int s = 0; s < scenes.SceneCount; s++)
        {
            foreach (var obj in scenes.GetSceneAt(s).RootObjects)
            {
                list.Clear();
                obj.GetComponentsInChildren(list);
                foreach (var e in list)
                {
                    float d = Vector3.Distance(e.Transform.Position, hero.Position);
                    if (d < bestD)
                    {
                        bestD = d;
                        best = $"{e.type}";
                    }
                }
            }
        }
        return best;
    }
}
