using Engine.Audio;
using Engine.Core;
using Ostrel.External;
using Ostrel.Platform;
using R3;

namespace Ostrel.Settings;

/// <summary>
/// The player's settings: sound, music, camera shake and fullscreen, each on or off, and the master, effects
/// and music volumes, 0 to 100 in steps of 10. They are kept in the store (1 on, 0 off, all on for a new
/// player; volumes as numbers, 100 for a new player), applied at once to the mixer, the shake and the window,
/// and saved at every change. F11 or Alt+Enter flipping fullscreen is kept as well.
/// </summary>
public class SettingsPm : BaseDisposable
{
    public const string SoundKey = "soundOn";
    public const string MusicKey = "musicOn";
    public const string ShakeKey = "shakeOn";
    public const string FullscreenKey = "fullscreen";
    public const string MasterVolumeKey = "masterVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MusicVolumeKey = "musicVolume";

    /// <summary>The loudest a volume goes, and the step it moves by.</summary>
    public const int FullVolume = 100;
    public const int VolumeStep = 10;

    private readonly EngineRuntime _runtime;

    public SettingsPm(EngineRuntime runtime)
    {
        _runtime = runtime;
        var store = runtime.Store;
        Sound = new ReactiveCell<bool>(store.GetInt(SoundKey, 1) != 0);
        Music = new ReactiveCell<bool>(store.GetInt(MusicKey, 1) != 0);
        Shake = new ReactiveCell<bool>(store.GetInt(ShakeKey, 1) != 0);
        Fullscreen = new ReactiveCell<bool>(store.GetInt(FullscreenKey, 0) != 0);
        MasterVolume = new ReactiveCell<int>(Stepped(store.GetInt(MasterVolumeKey, FullVolume)));
        EffectsVolume = new ReactiveCell<int>(Stepped(store.GetInt(EffectsVolumeKey, FullVolume)));
        MusicVolume = new ReactiveCell<int>(Stepped(store.GetInt(MusicVolumeKey, FullVolume)));

        var mixer = runtime.Audio.Mixer;
        Keep(Sound, SoundKey, on =>
        {
            mixer.SetBusOn(SoundBus.Effects, on);
            mixer.SetBusOn(SoundBus.Interface, on);
        });
        Keep(Music, MusicKey, on => mixer.SetBusOn(SoundBus.Music, on));
        KeepVolume(MasterVolume, MasterVolumeKey, v => mixer.MasterLevel = v / (float)FullVolume);
        KeepVolume(EffectsVolume, EffectsVolumeKey, v =>
        {
            mixer.SetBusLevel(SoundBus.Effects, v / (float)FullVolume);
            mixer.SetBusLevel(SoundBus.Interface, v / (float)FullVolume);
        });
        KeepVolume(MusicVolume, MusicVolumeKey, v => mixer.SetBusLevel(SoundBus.Music, v / (float)FullVolume));
        Keep(Shake, ShakeKey, on => Haptics.ShakeEnabled = on);
        Keep(Fullscreen, FullscreenKey, on => runtime.App.Fullscreen = on);
        runtime.App.FullscreenChanged += OnFullscreenKey;
    }

    public ReactiveCell<bool> Sound { get; }

    public ReactiveCell<bool> Music { get; }

    public ReactiveCell<bool> Shake { get; }

    public ReactiveCell<bool> Fullscreen { get; }

    public ReactiveCell<int> MasterVolume { get; }

    public ReactiveCell<int> EffectsVolume { get; }

    public ReactiveCell<int> MusicVolume { get; }

    /// <summary>A volume one step up or down (<paramref name="steps"/> of them), kept within 0 to 100.</summary>
    public static void Step(ReactiveCell<int> volume, int steps) => volume.Value = Stepped(volume.Value + steps * VolumeStep);

    /// <summary>A stored or asked-for volume as one the panel shows: within 0 to 100, on a step.</summary>
    public static int Stepped(int volume) =>
        (int)Math.Round(Math.Clamp(volume, 0, FullVolume) / (double)VolumeStep, MidpointRounding.AwayFromZero) * VolumeStep;

    private void KeepVolume(ReactiveCell<int> cell, string key, Action<int> apply)
    {
        var store = _runtime.Store;
        apply(cell.Value);
        AddUnsafe(cell.Skip(1).Subscribe(v =>
        {
            v = Stepped(v);
            apply(v);
            store.SetInt(key, v);
        }));
    }

    private void Keep(ReactiveCell<bool> cell, string key, Action<bool> apply)
    {
        var store = _runtime.Store;
        apply(cell.Value);
        // Only changes are written: a player who never opens the settings leaves the store as it was.
        AddUnsafe(cell.Skip(1).Subscribe(on =>
        {
            apply(on);
            store.SetInt(key, on ? 1 : 0);
        }));
    }

    private void OnFullscreenKey(bool on) => Fullscreen.Value = on;

    protected override void OnDispose()
    {
        base.OnDispose();
        _runtime.App.FullscreenChanged -= OnFullscreenKey;
    }
}
