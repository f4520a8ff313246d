using System.Numerics;
using Engine.Hosting;
using Engine.Scene;
using Ostrel;
using Ostrel.Data;

namespace Engine.Raylib.Tests;

/// <summary>
/// The real game brought to a moment a player should see clearly: `probe look-death|look-fail-esc PNG FRAMES [LEVEL]`.
/// A finger taps the level into play and keeps the stick; a few frames later the hero is hit as a saw would hit
/// it ("look-hit" then holds game time still, so the shot shows the moment of the blow however slowly the
/// frames come). For "look-fail-esc" the pause key is pressed once the fail panel is up. "look-shop-weapons" opens the
/// shop on its weapons. "look-crowd" (level 6) carries the hero to each of the level's three friends and
/// then stands it just beyond a palm, where the crown lies between the camera and the hero. "look-saw" (level
/// 12) stands the hero before a big saw whose rail runs up the screen.
/// </summary>
public static class LookProbe
{
    public static readonly Vector2 Press = new(270, 760);

    /// <summary>The frame in which the hero is hit.</summary>
    public const int HitFrame = 30;

    public static GameDefinition? For(string scene, int level)
    {
        if (scene is not ("look-death" or "look-hit" or "look-fail-esc" or "look-shop-weapons" or "look-crowd" or "look-saw")) return null;
        var game = DrivenGame.With(() => scene switch
        {
            "look-shop-weapons" => new WeaponShop(),
            "look-crowd" => new Crowd(),
            "look-saw" => new StandAt(new Vector3(1, 0, 46)),
            "look-hit" => new Driver(escape: false, holdAfterHit: true),
            _ => new Driver(scene == "look-fail-esc"),
        });
        return game with
        {
            Configure = runtime =>
            {
                runtime.Store.SetInt("firstStart", 1);
                runtime.Store.SetString(DataModelsPM.SavedKey, $"{{\"level\":{level - 1},\"levelCounter\":{level - 1},\"coins\":0}}");
                game.Configure?.Invoke(runtime);
            },
        };
    }

    private sealed class Driver(bool escape, bool holdAfterHit = false) : SceneComponent
    {
        private int _frames;
        private int _played;
        private int _failSeen;

        protected override void Update()
        {
            _frames++;
            var root = Root.LiveEntity!;
            if (_frames == 3) Runtime.Input.PointerDown(0, Press);
            if (_frames == 6) Runtime.Input.PointerMove(0, Press + new Vector2(0, -60));
            // The blow lands a little into play, however many frames the level took to come up.
            if (root._gameState.Value == GameState.PLAY && _played >= 0 && ++_played == HitFrame - 6)
            {
                root.Game!.Fight!.PlayerEntity!.View.GetDamage(0f);
                Runtime.Input.PointerUp(0, Press);
                _played = -1;
                // Held in the frame of the blow, the shot shows its first moment however slowly the frames come.
                if (holdAfterHit) Runtime.Time.Paused = true;
            }
            if (!escape || root._gameState.Value != GameState.PREGAMEOVER) return;
            if (++_failSeen == 40) Runtime.App.RequestPause();
        }
    }

    private sealed class WeaponShop : SceneComponent
    {
        private int _frames;
        private Vector2 _at;

        protected override void Update()
        {
            _frames++;
            if (_frames != 4 && _frames != 5) return;
            if (_frames == 5)
            {
                Runtime.Input.PointerUp(0, _at);
                return;
            }
            foreach (var obj in Runtime.Scenes.GetSceneByName("Main")!.RootObjects)
            {
                var info = obj.GetComponentInChildren<Ostrel.UI.GameInfoView>(includeInactive: true);
                if (info?.shopWeapon == null) continue;
                _at = info.shopWeapon.GetComponent<Engine.UI.RectNode>()!.ScreenRect.Center;
                Runtime.Input.PointerDown(0, _at);
            }
        }
    }

    private sealed class Crowd : SceneComponent
    {
        // Level 6: its three friends, then a spot the palm at (10.5, 72.5) hides from the camera.
        private static readonly Vector3[] Stops = [new(25.5f, 0, 54), new(6, 0, 53.5f), new(10, 0, 83), new(9.5f, 0, 75)];
        private int _frames;

        protected override void Update()
        {
            _frames++;
            if (_frames == 3) Runtime.Input.PointerDown(0, Press);
            if (_frames == 5) Runtime.Input.PointerUp(0, Press);
            int stop = (_frames - 10) / 20;
            if (_frames < 10 || (_frames - 10) % 20 != 0 || stop >= Stops.Length) return;
            var player = Root.LiveEntity!.player.Value;
            if (player != null) player.Position = Stops[stop];
        }
    }

    private sealed class StandAt(Vector3 place) : SceneComponent
    {
        private int _frames;

        protected override void Update()
        {
            _frames++;
            if (_frames == 3) Runtime.Input.PointerDown(0, Press);
            if (_frames == 5) Runtime.Input.PointerUp(0, Press);
            var player = Root.LiveEntity!.player.Value;
            if (_frames >= 10 && player != null) player.Position = place;
        }
    }
}
