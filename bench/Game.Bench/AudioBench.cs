using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Ostrel.Sound;

namespace Game.Bench;

/// <summary>
/// Cost of the sound mixer in a crowded fight: one operation is one frame's worth of sound (735 samples at
/// 44.1 kHz) with every voice busy and the music under it, after that frame's requests (shots, hits and
/// deaths of thirty enemies, most of them refused by the voice limits). The memory column must stay at 0.
/// </summary>
[MemoryDiagnoser]
public class AudioBench
{
    private readonly float[] _frame = new float[AudioMixer.DefaultSampleRate / 60];
    private readonly Vector3[] _places = new Vector3[30];
    private AudioMixer _mixer = null!;
    private SoundId[] _shots = null!;
    private SoundId _hit;
    private double _now;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer(now: () => _now);
        var all = SoundSynth.All;
        SoundId Add(string name, SoundBus bus = SoundBus.Effects, bool loop = false) => _mixer.Register(new SoundClip(name, all[name], bus, 0.6f, 4, 0.05f, loop));
        _shots = Enum.GetValues<Weapon>().Select(w => Add(SoundSynth.ShotName(w))).ToArray();
        _hit = Add(SoundSynth.Name(Sfx.Hit));
        _mixer.PlayMusic(Add(SoundSynth.Name(Sfx.Music), SoundBus.Music, loop: true));
        var random = new Random(3);
        for (int i = 0; i < _places.Length; i++) _places[i] = new Vector3(random.Next(-20, 20), 0, random.Next(-20, 20));
    }

    [Benchmark]
    public void FightFrame()
    {
        _now += 1.0 / 60.0;
        for (int i = 0; i < _places.Length; i++)
        {
            _mixer.PlayAt(_shots[i % _shots.Length], _places[i]);
            _mixer.PlayAt(_hit, _places[i]);
        }
        _mixer.Render(_frame);
    }
}
