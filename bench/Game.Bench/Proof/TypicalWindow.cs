using Engine.Core;
using Engine.Hosting;
using Engine.Raylib;
using Engine.Scene;
using Ostrel.App;

namespace Game.Bench.Proof;

/// <summary>
/// `-- typical-window [--frames N]`: the real game in a 540x960 window, the built-in player on level 10,
/// uncapped; prints frames per second over the frames after the first two seconds.
/// </summary>
public static class TypicalWindow
{
    /// <summary>Lifts the frame cap every frame (the game sets 60 when it starts and when focus changes).</summary>
    private sealed class Uncapped : SceneComponent
    {
        protected override void Update()
        {
            Runtime.App.TargetFrameRate = 0;
            Runtime.App.VSyncCount = 0;
        }
    }

    /// <summary>The game with the built-in player, and one more component of the bench's own in its main scene.</summary>
    public static GameDefinition WithMainExtra<T>() where T : SceneComponent, new()
    {
        var game = GameBuild.Create(new GameLaunchOptions { Autoplay = true });
        // The game's configuration sets the level build list again: the main scene is wrapped after it.
        return new GameDefinition(game.BuildList, runtime =>
        {
            game.Configure?.Invoke(runtime);
            var list = runtime.Scenes.BuildList.ToList();
            var main = list[0];
            list[0] = new SceneDefinition(main.Name, scene =>
            {
                main.Build(scene);
                new SceneObject(typeof(T).Name).AddComponent<T>();
            });
            runtime.Scenes.SetBuildList(list);
        });
    }

    public static int Run(string[] args)
    {
        long frames = 1800;
        if (args.Length == 2 && args[0] == "--frames" && long.TryParse(args[1], out var n) && n > 0) frames = n;
        if (DesktopHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine("game-bench: " + problem);
            return 1;
        }
        var dir = Path.Combine(Path.GetTempPath(), "typical-window-" + Guid.NewGuid().ToString("N"));
        SavedAtLevel.Write(dir, ProofTable.TypicalLevel);
        try
        {
            using var host = new DesktopHost(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1, Territory = static () => null }, WithMainExtra<Uncapped>(), new DesktopOptions { Sound = false });
            long ran = host.Run(new RunOptions { MaxFrames = frames });
            Console.WriteLine();
            Console.WriteLine("| Level 10, built-in player, window 540x960, uncapped | Value |");
            Console.WriteLine("|---|---|");
            Console.WriteLine($"| frames | {ran} |");
            Console.WriteLine($"| frames per second | {host.MeasuredFps:0.0} |");
            Console.WriteLine($"| slowest frame after the first second, ms (frames slower than 60 Hz) | {host.SlowestFrame.Ms:0.0} ({host.SlowestFrame.Over60Hz}) |");
            var (step, draw, present) = host.AverageMs;
            Console.WriteLine($"| engine step / building draw calls / presenting, ms per frame | {step:0.00} / {draw:0.00} / {present:0.00} |");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
