using Engine.Audio;
using Engine.Core;
using Ostrel.External;
using Ostrel.Platform;
using R3;

namespace Ostrel.Settings;

/// <summary>
/// The player's settings: sound, music, camera shake and fullscreen, each on or off. They are kept in
/// the store (1 on, 0 off; all on for a new player), applied at once to the mixer, the shake and the
/// window, and saved at every change. F11 or Alt+Enter flipping fullscreen is kept as well.
/// </summary>
public class SettingsPm : BaseDisposable
{
    public const string SoundKey = "soundOn";
    public const string MusicKey = "musicOn";
    public const string ShakeKey = "shakeOn";
    public const string FullscreenKey = "fullscreen";

    private readonly EngineRuntime _runtime;

    public SettingsPm(EngineRuntime runtime)
    {
        _runtime = runtime;
        var store = runtime.Store;
        Sound = new ReactiveCell<bool>(store.GetInt(SoundKey, 1) != 0);
        Music = new ReactiveCell<bool>(store.GetInt(MusicKey, 1) != 0);
        Shake = new ReactiveCell<bool>(store.GetInt(ShakeKey, 1) != 0);
        Fullscreen = new ReactiveCell<bool>(store.GetInt(FullscreenKey, 0) != 0);

        var mixer = runtime.Audio.Mixer;
        Keep(Sound, SoundKey, on =>
        {
            mixer.SetBusOn(SoundBus.Effects, on);
            mixer.SetBusOn(SoundBus.Interface, on);
        });
        Keep(Music, MusicKey, on => mixer.SetBusOn(SoundBus.Music, on));
        Keep(Shake, ShakeKey, on => Haptics.ShakeEnabled = on);
        Keep(Fullscreen, FullscreenKey, on => runtime.App.Fullscreen = on);
        runtime.App.FullscreenChanged += OnFullscreenKey;
    }

    public ReactiveCell<bool> Sound { get; }

    public ReactiveCell<bool> Music { get; }

    public ReactiveCell<bool> Shake { get; }

    public ReactiveCell<bool> Fullscreen { get; }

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
