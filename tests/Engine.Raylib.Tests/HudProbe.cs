using Ostrel;
using Ostrel.App;
using Ostrel.Data;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real game for the window tests of its interface: `probe hud-start|hud-win|hud-fail PNG FRAMES`.
/// A driver brings the level to the screen asked for a few frames after launch, through the shared cells,
/// as the gameplay would.
/// </summary>
public static class HudProbe
{
    public const int Enemies = 11;
    public const int Kills = 6;
    public const int Bonus = 40;

    /// <summary>The game with the driver, or null when <paramref name="screen"/> is not one of the game's screens.</summary>
    public static GameDefinition? For(string screen)
    {
        if (screen is not ("hud-start" or "hud-win" or "hud-fail")) return null;
        var game = GameBuild.Create(new GameLaunchOptions());
        var main = game.BuildList[0];
        var scenes = game.BuildList.ToList();
        scenes[0] = main with
        {
            Build = s =>
            {
                main.Build(s);
                new SceneObject("Driver").AddComponent(new Driver(screen));
            },
        };
        return game with { BuildList = scenes };
    }

    private sealed class Driver(string screen) : SceneComponent
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames != 3 || screen == "hud-start") return;
            var root = Root.LiveEntity!;
            root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = Enemies, levelBonus = Bonus };
            root._onClick.Notify();
            for (int k = 1; k <= Kills; k++) root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = Enemies - k, levelBonus = Bonus };
            if (screen == "hud-win")
            {
                root._gameState.Value = GameState.OnBOAT;
                root._gameState.Value = GameState.FINISH;
            }
            else
            {
                root._gameState.Value = GameState.PREGAMEOVER;
            }
        }
    }
}
