/*
 * Checks the player's settings from the stored value through the presentation model to what the
 * mixer, the haptics and the window really use. Each test starts a whole game run. One looks at
 * the defaults, one seeds odd volume levels and then moves them by mouse and keyboard, and one
 * runs the game twice over the same folder to see that the values persist. Percent and Click serve
 * the volume test.
 */
using System.Numerics;
using Engine.Audio;
using Engine.UI;
using Game.Tests.App;
using Ostrel;
using Ostrel.Platform;
using Ostrel.Settings;

namespace Game.Tests.Comfort;

public class SettingsTests
{
    [Fact]
    public void A_new_player_hears_everything_in_a_window_and_nothing_is_written_for_it()
    {
        using var run = new GameRun().Start();
        var settings = run.Root.Settings!.Pm;
        Assert.Equal((true, true, true, false), (settings.Sound.Value, settings.Music.Value, settings.Shake.Value, settings.Fullscreen.Value));
        var mixer = run.Runtime.Audio.Mixer;
        Assert.True(mixer.IsBusOn(SoundBus.Effects) && mixer.IsBusOn(SoundBus.Interface) && mixer.IsBusOn(SoundBus.Music));
        // Reading a default must not save it: an absent key is what tells an untouched setting
        // from a chosen one.
        Assert.DoesNotContain(SettingsPm.SoundKey, run.Store.Keys);
        Assert.DoesNotContain(SettingsPm.FullscreenKey, run.Store.Keys);
        Assert.Equal((100, 100, 100), (settings.MasterVolume.Value, settings.EffectsVolume.Value, settings.MusicVolume.Value));
        Assert.Equal((1f, 1f, 1f), (mixer.MasterLevel, mixer.BusLevel(SoundBus.Effects), mixer.BusLevel(SoundBus.Music)));
        Assert.DoesNotContain(SettingsPm.MasterVolumeKey, run.Store.Keys);
    }

    [Fact]
    public void Volumes_step_by_ten_from_the_mouse_and_the_keyboard_stop_at_silence_and_full_and_are_heard_at_once()
    {
        // Stored levels off a step or out of range are read as the nearest level the panel can show.
        using var run = new GameRun(seed: store =>
        {
            // One seed for each way of being off the scale: 37 is rounded to the step at 40, 250
            // is cut to 100, and -5 is lifted to 0.
            store.SetInt(SettingsPm.MasterVolumeKey, 37);
            store.SetInt(SettingsPm.EffectsVolumeKey, 250);
            store.SetInt(SettingsPm.MusicVolumeKey, -5);
        }).Start();
        var settings = run.Root.Settings!;
        var pm = settings.Pm;
        var mixer = run.Runtime.Audio.Mixer;
        Assert.Equal((40, 100, 0), (pm.MasterVolume.Value, pm.EffectsVolume.Value, pm.MusicVolume.Value));
        // The bus levels are read apart from the master level: effects stay at 100 while the
        // master is at 40.
        Assert.Equal((40, 100, 100, 0), (Percent(mixer.MasterLevel), Percent(mixer.BusLevel(SoundBus.Effects)), Percent(mixer.BusLevel(SoundBus.Interface)), Percent(mixer.BusLevel(SoundBus.Music))));

        settings.IsOpen.Value = true;
        run.Host.Step();
        var view = settings.View!;
        // The mouse: a click on a volume's buttons.
        Click(run, view.master.lower);
        // Two clicks take the master from 40 to 20, while the raise click below finds the effects
        // already at 100 and leaves them there.
        Click(run, view.master.lower);
        Click(run, view.effects.raise);
        Assert.Equal((20, 100), (pm.MasterVolume.Value, pm.EffectsVolume.Value));
        Assert.Equal("20", view.master.level.Text);
        // The keyboard (and a pad): the arrows reach the volumes from the switches above, Enter presses.
        run.Runtime.UI.Focus(view.music);
        LevelDriver.Arrow(run, -Vector2.UnitY);
        Assert.Equal("Master volume", run.Runtime.UI.Focused!.Transform.Parent!.SceneObject.Name);
        run.Runtime.UI.Focus(view.musicVolume.raise);
        // Music climbs 0, 10, 20, 30; below, the master goes 20, 10, 0 and the last two presses
        // must leave it at 0.
        for (int i = 0; i < 3; i++) LevelDriver.Submit(run);
        run.Runtime.UI.Focus(view.master.lower);
        for (int i = 0; i < 4; i++) LevelDriver.Submit(run);
        Assert.Equal((0, 100, 30), (pm.MasterVolume.Value, pm.EffectsVolume.Value, pm.MusicVolume.Value));
        Assert.Equal((0, 100, 30), (Percent(mixer.MasterLevel), Percent(mixer.BusLevel(SoundBus.Effects)), Percent(mixer.BusLevel(SoundBus.Music))));
        // What changed is saved; the effects level, never moved off full, keeps its stored text.
        Assert.Equal((0, 30), (run.Store.GetInt(SettingsPm.MasterVolumeKey), run.Store.GetInt(SettingsPm.MusicVolumeKey)));
    }

    /// <summary>
    /// Rounds rather than truncates, so a float level a hair under its step, such as 0.29999, still
    /// compares as 30.
    /// </summary>
    private static int Percent(float level) => (int)MathF.Round(level * 100);

    /// <summary>
    /// Taps the middle of the button's laid-out rectangle, so the panel has to be open and a frame
    /// stepped before the call.
    /// </summary>
    private static void Click(GameRun run, UIButton button) => run.Host.Tap(button.SceneObject.GetComponent<RectNode>()!.ScreenRect.Center);

    [Fact]
    public void Settings_survive_a_restart_and_are_applied_at_once_on_the_next_launch()
    {
        // A new GUID in the name keeps saves of other test runs out of this one.
        var dir = Path.Combine(Path.GetTempPath(), "rescue-run-settings-tests-" + Guid.NewGuid().ToString("N"));
        var first = new GameRun(dir).Start();
        var settings = first.Root.Settings!.Pm;
        settings.Sound.Value = false;
        settings.Music.Value = false;
        settings.Shake.Value = false;
        // The fullscreen key of the window flips the setting as the panel's switch does.
        first.Runtime.App.Fullscreen = true;
        Assert.True(settings.Fullscreen.Value);
        Assert.False(Haptics.ShakeEnabled);
        // The first run ends before the second opens the same folder, so the second starts from
        // what was left on disk.
        first.Dispose();

        try
        {
            using var second = new GameRun(dir).Start();
            var again = second.Root.Settings!.Pm;
            Assert.Equal((false, false, false, true), (again.Sound.Value, again.Music.Value, again.Shake.Value, again.Fullscreen.Value));
            var mixer = second.Runtime.Audio.Mixer;
            Assert.False(mixer.IsBusOn(SoundBus.Effects));
            Assert.False(mixer.IsBusOn(SoundBus.Interface));
            Assert.False(mixer.IsBusOn(SoundBus.Music));
            Assert.False(Haptics.ShakeEnabled);
            Assert.True(second.Runtime.App.Fullscreen);

            again.Shake.Value = true;
            again.Sound.Value = true;
            Assert.True(Haptics.ShakeEnabled);
            Assert.True(mixer.IsBusOn(SoundBus.Effects));
            // Switches are stored as 1 or 0. Music was not touched in this run, so its 0 is still
            // the one the first run saved.
            Assert.Equal(1, second.Store.GetInt(SettingsPm.ShakeKey));
            Assert.Equal(0, second.Store.GetInt(SettingsPm.MusicKey));
        }
        finally
        {
            // The second run is scoped to the try block and is therefore disposed before this
            // delete. A folder that cannot be removed must not fail the test.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
