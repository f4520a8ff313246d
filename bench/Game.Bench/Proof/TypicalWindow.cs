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
            WindowFigures.Print("Level 10, built-in player, window 540x960, uncapped", ran, host);
            var (step, draw, present) = host.AverageMs;
            Console.WriteLine($"| engine step / building draw calls / presenting, ms per frame | {step:0.00} / {draw:0.00} / {present:0.00} |");
            SlowFrames.Print(host.SlowFrames);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }
}
