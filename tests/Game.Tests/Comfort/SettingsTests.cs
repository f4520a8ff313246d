using Engine.Audio;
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
        Assert.DoesNotContain(SettingsPm.SoundKey, run.Store.Keys);
        Assert.DoesNotContain(SettingsPm.FullscreenKey, run.Store.Keys);
    }

    [Fact]
    public void Settings_survive_a_restart_and_are_applied_at_once_on_the_next_launch()
    {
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
            Assert.Equal(1, second.Store.GetInt(SettingsPm.ShakeKey));
            Assert.Equal(0, second.Store.GetInt(SettingsPm.MusicKey));
        }
        finally
        {
            Haptics.ShakeEnabled = true;
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
