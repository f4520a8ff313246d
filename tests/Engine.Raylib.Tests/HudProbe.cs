using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Ostrel;
using Ostrel.App;
using Ostrel.Data;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real game for the window tests of its interface: `probe hud-start|hud-rich[-shop]|hud-play|hud-win|hud-fail[-video] PNG FRAMES`.
/// A driver brings the level to the screen asked for a few frames after launch: play starts with a real
/// finger on the screen (which then holds the stick), the kills and the result come through the shared
/// cells, as the gameplay would send them.
/// </summary>
public static class HudProbe
{
    public const int Enemies = 11;
    public const int Kills = 6;
    public const int Bonus = 40;

    /// <summary>The saved record of "hud-rich" and "hud-rich-shop": a high level and a seven-digit balance.</summary>
    public const string RichRecord = "{\"level\":998,\"levelCounter\":998,\"coins\":1234567}";

    /// <summary>The game with the driver, or null when <paramref name="screen"/> is not one of the game's screens.</summary>
    public static GameDefinition? For(string screen)
    {
        if (screen is not ("hud-start" or "hud-rich" or "hud-rich-shop" or "hud-play" or "hud-win" or "hud-win-video" or "hud-fail" or "hud-fail-video")) return null;
        var game = DrivenGame.With(() => new Driver(screen));
        if (!screen.StartsWith("hud-rich", StringComparison.Ordinal)) return game;
        return game with
        {
            Configure = runtime =>
            {
                runtime.Store.SetString(DataModelsPM.SavedKey, RichRecord);
                game.Configure?.Invoke(runtime);
            },
        };
    }

    private sealed class Driver(string screen) : SceneComponent
    {
        public static readonly Vector2 Press = new(270, 700);
        public static readonly Vector2 Drag = new(330, 640);

        private int _frames;

        protected override void Update()
        {
            _frames++;
            if (screen == "hud-start") return;
            var root = Root.LiveEntity!;
            if (screen == "hud-rich") return;
            if (screen == "hud-rich-shop")
            {
                // The start panel's skins button, pressed and let go as a finger would.
                var skins = new Vector2(460, 790);
                if (_frames == 3) Runtime.Input.PointerDown(0, skins);
                if (_frames == 4) Runtime.Input.PointerUp(0, skins);
                return;
            }
            if (_frames == 2) root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = Enemies, levelBonus = Bonus };
            if (_frames == 3) Runtime.Input.PointerDown(0, Press);
            if (_frames == 5) Runtime.Input.PointerMove(0, Drag);
            if (_frames != 6) return;
            for (int k = 1; k <= Kills; k++) root.levelDataCounter.Value = new LevelDataCounter { enemiesLeft = Enemies - k, levelBonus = Bonus };
            if (screen == "hud-play") return;
            Runtime.Input.PointerUp(0, Drag);
            // Whether a rewarded video is ready is the screen's choice here, not the ad stand-in's timing.
            root.rewardedVideoReady.Value = screen.EndsWith("-video", StringComparison.Ordinal);
            if (screen.StartsWith("hud-win", StringComparison.Ordinal))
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
