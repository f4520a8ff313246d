using Engine.Hosting;
using Engine.Scene;
using Ostrel.App;

namespace Engine.Raylib.Tests;

/// <summary>The real game with a driver component added to its main scene, for window tests that press what a player would.</summary>
public static class DrivenGame
{
    public static GameDefinition With(Func<SceneComponent> driver, GameLaunchOptions? options = null)
    {
        var game = GameBuild.Create(options ?? new GameLaunchOptions());
        var main = game.BuildList[0];
        var driven = main with
        {
            Build = s =>
            {
                main.Build(s);
                new SceneObject("Driver").AddComponent(driver());
            },
        };
        // The game sets its build list up again from its content; the driven main scene goes back in first.
        return game with
        {
            Configure = runtime =>
            {
                game.Configure?.Invoke(runtime);
                var scenes = runtime.Scenes.BuildList.ToList();
                scenes[0] = driven;
                runtime.Scenes.SetBuildList(scenes);
            },
        };
    }
}
