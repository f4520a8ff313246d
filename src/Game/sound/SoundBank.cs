using System.Runtime.CompilerServices;
using Engine.Audio;
using Engine.Core;

namespace Ostrel.Sound;

/// <summary>
/// The game's sounds registered in one engine's mixer, with how loud each is, how many copies may play
/// at once and how soon it may start again. Installed once per engine when the game is set up.
/// </summary>
public sealed class SoundBank
{
    private static readonly ConditionalWeakTable<AudioMixer, SoundBank> Banks = new();

    private readonly SoundId[] _shots;
    private readonly SoundId[] _deaths;
    private readonly SoundId[] _sfx;

    private SoundBank(AudioMixer mixer, string? dataDir)
    {
        Mixer = mixer;
        var all = SoundSynth.For(dataDir);
        SoundId Add(string name, SoundBus bus, float volume, int voices, float gap, bool loop = false) =>
            mixer.Register(new SoundClip(name, all[name], bus, volume, voices, gap, loop));

        _shots = Enum.GetValues<Weapon>().Select(w => Add(SoundSynth.ShotName(w), SoundBus.Effects, 0.45f, 4, 0.05f)).ToArray();
        _deaths = Enum.GetValues<EnemyType>().Select(t => Add(SoundSynth.DeathName(t), SoundBus.Effects, 0.7f, 3, 0.06f)).ToArray();
        _sfx = new SoundId[Enum.GetValues<Sfx>().Length];
        void Set(Sfx s, SoundBus bus, float volume, int voices, float gap, bool loop = false) =>
            _sfx[(int)s] = Add(SoundSynth.Name(s), bus, volume, voices, gap, loop);
        Set(Sfx.Hit, SoundBus.Effects, 0.5f, 4, 0.04f);
        Set(Sfx.BombFuse, SoundBus.Effects, 0.45f, 2, 0.2f);
        Set(Sfx.Blast, SoundBus.Effects, 0.9f, 3, 0.08f);
        Set(Sfx.Barrel, SoundBus.Effects, 0.9f, 2, 0.08f);
        Set(Sfx.Saw, SoundBus.Effects, 0.6f, 2, 0.25f);
        Set(Sfx.Rescue, SoundBus.Effects, 0.7f, 2, 0.1f);
        Set(Sfx.Boarding, SoundBus.Effects, 0.7f, 1, 0.2f);
        Set(Sfx.Horn, SoundBus.Effects, 0.75f, 1, 0.5f);
        Set(Sfx.Win, SoundBus.Interface, 0.8f, 1, 0.5f);
        Set(Sfx.Loss, SoundBus.Interface, 0.8f, 1, 0.5f);
        Set(Sfx.Click, SoundBus.Interface, 0.6f, 2, 0.03f);
        Set(Sfx.Coins, SoundBus.Interface, 0.6f, 2, 0.08f);
        Set(Sfx.Music, SoundBus.Music, 0.28f, 1, 0f, loop: true);
    }

    public AudioMixer Mixer { get; }

    /// <summary>The bank of an engine's mixer, registering the sounds the first time.</summary>
    public static SoundBank Install(EngineRuntime runtime) => Banks.GetValue(runtime.Audio.Mixer, m => new SoundBank(m, runtime.Options.DataDir));

    /// <summary>The bank of the engine running on this thread, or null where none was installed.</summary>
    public static SoundBank? Current
    {
        get
        {
            var runtime = EngineRuntime.CurrentOrNull;
            return runtime != null && Banks.TryGetValue(runtime.Audio.Mixer, out var bank) ? bank : null;
        }
    }

    public SoundId Shot(Weapon weapon) => _shots[(int)weapon];

    public SoundId Death(EnemyType type) => _deaths[(int)type];

    public SoundId this[Sfx sfx] => _sfx[(int)sfx];
}
