using Engine.Core;
using Engine.Hosting;
using Engine.Scene;
using Ostrel.Content;
using Ostrel.Content.Validation;
using Ostrel.External;
using Ostrel.Platform;
using Ostrel.Platform.Ads;

namespace Ostrel.App;

/// <summary>The game as the hosts run it: the main scene "Main" at build index 0, then the levels.</summary>
public static class GameBuild
{
    public static GameDefinition Create(GameLaunchOptions options)
    {
        var main = new SceneDefinition(GameEntity.MainSceneName, scene => MainScene.Build(scene, options));
        var scenes = new List<SceneDefinition> { main };
        scenes.AddRange(LevelScenes.BuildList());
        return new GameDefinition(scenes, runtime => Configure(runtime, main, options));
    }

    private static void Configure(EngineRuntime runtime, SceneDefinition main, GameLaunchOptions options)
    {
        // Broken content stops the game here, before a window opens or a level is played.
        ContentCheck.Require(runtime.Resources, runtime.Log, runtime.Options.DataDir);
        // Level n is the n-th level file, and its scene the geometry of the same name.
        var levels = LevelScenes.BuildList(ContentCheck.LevelNames(runtime.Resources.Root));
        runtime.Scenes.SetBuildList(new[] { main }.Concat(levels));
        if (options.StartLevel is int level) Data.DataModelsPM.BeginNewGameAt(runtime.Store, level - 1);
        FrameworkSetup.Install();
        Analytics.Bind(runtime);
        if (options.Ads != null) AdMediator.Bind(runtime, options.Ads);
        else AdMediator.Bind(runtime);
    }
}
