using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Engine.UI;
using Ostrel;
using Ostrel.App;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real game for the window tests of its comforts: `probe comfort-pause|comfort-settings PNG FRAMES`.
/// A driver presses what a player would: for the pause, a tap starts play and the pause key follows
/// (as Esc asks); for the settings, a click on the start panel's gear, then the keyboard moves down to
/// the music switch and turns it off.
/// </summary>
public static class ComfortProbe
{
    /// <summary>The game with the driver, or null when <paramref name="screen"/> is not one of these.</summary>
    public static GameDefinition? For(string screen)
    {
        if (screen is not ("comfort-pause" or "comfort-settings")) return null;
        return DrivenGame.With(() => new Driver(screen));
    }

    private static string _seen = "";

    /// <summary>What the game showed on the last frame, for the test to check beside the picture.</summary>
    public static void Print(TextWriter output) => output.WriteLine(_seen);

    private sealed class Driver(string screen) : SceneComponent
    {
        private int _frames;
        private Vector2 _gearAt;
        private double _pausedAt = -1;

        protected override void Update()
        {
            _frames++;
            var root = Root.LiveEntity!;
            _seen = $"state={root._gameState.Value} paused={root.Pause!.Pm.IsPaused.Value} pausedat={_pausedAt:0.000} gametime={Runtime.Time.Time:0.000} " +
                $"settings={root.Settings!.IsOpen.Value} music={root.Settings.Pm.Music.Value} focused={Runtime.UI.Focused?.SceneObject.Name ?? "none"}";
            var input = Runtime.Input;
            if (screen == "comfort-pause")
            {
                if (_frames == 3) root._onClick.Notify();
                if (_frames == 20)
                {
                    Runtime.App.RequestPause();
                    _pausedAt = Runtime.Time.Time;
                }
                return;
            }
            if (_frames == 3)
            {
                var rect = root.Settings!.Gear!.gear.GetComponent<RectNode>()!.ScreenRect;
                _gearAt = rect.Center;
                input.PointerDown(0, _gearAt);
            }
            if (_frames == 4) input.PointerUp(0, _gearAt);
            if (_frames == 8) input.Navigate(-Vector2.UnitY);
            if (_frames == 10) input.Submit();
        }
    }
}
