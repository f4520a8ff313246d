using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Mixes the game's sounds into one mono stream. Every sound has a number of voices of its own and a
/// shortest gap between two starts; the mixer as a whole has <see cref="MaxVoices"/>. Effects and
/// interface sounds share a bus limiter that keeps a crowded fight under the music's headroom, and a
/// master limiter keeps the sum from clipping. World sounds fade with distance from the listener.
/// Rendering allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Voices of all sounds together.</summary>
    public const int MaxVoices = 32;

    /// <summary>Loudest the effects and interface together may get, leaving room for the music.</summary>
    public const float EffectsCeiling = 0.7f;

    public const float MasterCeiling = 0.98f;

    /// <summary>The music's level while the game is paused, against its usual level.</summary>
    public const float PausedMusicLevel = 0.5f;

    private const int Block = 512;

    private readonly List<SoundClip> _clips = new();
    private readonly List<double> _lastStart = new();
    private readonly Voice[] _voices = new Voice[MaxVoices];
    private readonly float[] _effects = new float[Block];
    private readonly float[] _music = new float[Block];
    private readonly bool[] _busOn = { true, true, true };
    private readonly float[] _busLevel = { 1f, 1f, 1f };
    private readonly Limiter _effectsLimiter;
    private readonly Limiter _master;
    private readonly Func<long> _frame;
    private readonly Func<double> _now;
    private long _serial;
    private int _musicVoice = -1;
    private float _musicLevel = 1f;
    private float _masterLevel = 1f;

    /// <param name="frame">The frame number requests are stamped with.</param>
    /// <param name="now">Seconds on a clock that runs on through a pause, for the gap between two starts.</param>
    public AudioMixer(Func<long>? frame = null, Func<double>? now = null, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        _frame = frame ?? (() => 0);
        _now = now ?? (() => 0);
        _effectsLimiter = new Limiter(EffectsCeiling, 0.25f, sampleRate);
        _master = new Limiter(MasterCeiling, 0.25f, sampleRate);
    }

    public int SampleRate { get; }

    /// <summary>Where requests are reported; the audio system points it at its sink.</summary>
    public IAudioSink? Sink { get; set; }

    /// <summary>Where the listener stands (the camera); world sounds fade with distance from it.</summary>
    public Vector3 Listener { get; set; }

    /// <summary>A world sound this close or closer plays at full level.</summary>
    public float NearDistance { get; set; } = 32f;

    /// <summary>A world sound this far or farther is not heard.</summary>
    public float FarDistance { get; set; } = 90f;

    /// <summary>Effects stop where they are (the game is paused); interface sounds and music go on.</summary>
    public bool EffectsHeld { get; set; }

    /// <summary>Lowest gain the master limiter put on the music since <see cref="ResetMeters"/>.</summary>
    public float LowestMusicGain { get; private set; } = 1f;

    /// <summary>Lowest gain the effects limiter applied since <see cref="ResetMeters"/>.</summary>
    public float LowestEffectsGain { get; private set; } = 1f;

    public IReadOnlyList<SoundClip> Clips => _clips;

    public SoundId Register(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips.Add(clip);
        _lastStart.Add(double.NegativeInfinity);
        return new SoundId(_clips.Count - 1);
    }

    public SoundClip Clip(SoundId id) => _clips[id.Value];

    public bool IsBusOn(SoundBus bus) => _busOn[(int)bus];

    /// <summary>Switches a bus on or off; what plays on it goes silent (the music keeps its place in the loop).</summary>
    public void SetBusOn(SoundBus bus, bool on) => _busOn[(int)bus] = on;

    /// <summary>A bus's volume, 0 (silent) to 1 (as made); it applies to the sounds already playing too.</summary>
    public float BusLevel(SoundBus bus) => _busLevel[(int)bus];

    /// <summary>Sets a bus's volume (clamped to 0..1), heard from the next samples mixed.</summary>
    public void SetBusLevel(SoundBus bus, float level) => _busLevel[(int)bus] = Math.Clamp(level, 0f, 1f);

    /// <summary>The volume of everything, 0 to 1, after the limiters (so it scales the mix without reshaping it).</summary>
    public float MasterLevel
    {
        get => _masterLevel;
        set => _masterLevel = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Plays a sound at its own level, wherever the listener is.</summary>
    public PlayOutcome Play(SoundId id, float volume = 1f) => Start(id, volume);

    /// <summary>Plays a world sound at a place: its level falls with distance from the listener.</summary>
    public PlayOutcome PlayAt(SoundId id, Vector3 at, float volume = 1f) => Start(id, volume * Attenuation(Vector3.Distance(at, Listener)));

    /// <summary>The level of a world sound at a distance from the listener: 1 up to <see cref="NearDistance"/>, 0 from <see cref="FarDistance"/>.</summary>
    public float Attenuation(float distance)
    {
        if (distance <= NearDistance) return 1f;
        if (distance >= FarDistance) return 0f;
        float t = (FarDistance - distance) / (FarDistance - NearDistance);
        return t * t;
    }

    /// <summary>Starts a looping sound as the music, replacing the music that played.</summary>
    public void PlayMusic(SoundId id)
    {
        if (_musicVoice >= 0 && _voices[_musicVoice].Active && _voices[_musicVoice].Clip == id.Value) return;
        StopMusic();
        int slot = FreeSlot();
        if (slot < 0) slot = StealOldest(-1);
        if (slot < 0) return;
        _voices[slot] = new Voice { Active = true, Clip = id.Value, Gain = Clip(id).Volume, Serial = ++_serial };
        _musicVoice = slot;
    }

    public void StopMusic()
    {
        if (_musicVoice >= 0) _voices[_musicVoice].Active = false;
        _musicVoice = -1;
    }

    public bool MusicPlaying => _musicVoice >= 0 && _voices[_musicVoice].Active;

    /// <summary>Voices now sounding (or held) for a sound.</summary>
    public int ActiveVoices(SoundId id)
    {
        int n = 0;
        foreach (ref readonly var v in _voices.AsSpan())
            if (v.Active && v.Clip == id.Value) n++;
        return n;
    }

    public int ActiveVoices()
    {
        int n = 0;
        foreach (ref readonly var v in _voices.AsSpan())
            if (v.Active) n++;
        return n;
    }

    /// <summary>Silences every voice but the music.</summary>
    public void StopEffects()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (i != _musicVoice) _voices[i].Active = false;
    }

    public void ResetMeters()
    {
        LowestMusicGain = 1f;
        LowestEffectsGain = 1f;
    }

    /// <summary>Mixes the next samples of every voice into <paramref name="output"/>.</summary>
    public void Render(Span<float> output)
    {
        float targetMusic = EffectsHeld ? PausedMusicLevel : 1f;
        while (output.Length > 0)
        {
            int n = Math.Min(Block, output.Length);
            var fx = _effects.AsSpan(0, n);
            var mu = _music.AsSpan(0, n);
            fx.Clear();
            mu.Clear();
            for (int v = 0; v < _voices.Length; v++)
            {
                ref var voice = ref _voices[v];
                if (!voice.Active) continue;
                var clip = _clips[voice.Clip];
                if (clip.Bus == SoundBus.Effects && EffectsHeld) continue;
                MixVoice(ref voice, clip, clip.Bus == SoundBus.Music ? mu : fx, _busOn[(int)clip.Bus], _busLevel[(int)clip.Bus]);
            }
            bool music = MusicPlaying && _busOn[(int)SoundBus.Music];
            var outBlock = output[..n];
            for (int i = 0; i < n; i++)
            {
                // The music's level glides to its pause level rather than jumping.
                _musicLevel += (targetMusic - _musicLevel) * 0.0005f;
                float effects = _effectsLimiter.Process(fx[i]);
                if (_effectsLimiter.Gain < LowestEffectsGain) LowestEffectsGain = _effectsLimiter.Gain;
                outBlock[i] = _master.Process(effects + mu[i] * _musicLevel) * _masterLevel;
                if (music && _master.Gain < LowestMusicGain) LowestMusicGain = _master.Gain;
            }
            output = output[n..];
        }
    }

    private static void MixVoice(ref Voice voice, SoundClip clip, Span<float> into, bool audible, float level)
    {
        var samples = clip.Samples;
        int pos = voice.Position;
        int i = 0;
        while (i < into.Length)
        {
            if (pos >= samples.Length)
            {
                if (!clip.Loop)
                {
                    voice.Active = false;
                    break;
                }
                pos = 0;
            }
            int run = Math.Min(into.Length - i, samples.Length - pos);
            if (audible)
            {
                float g = voice.Gain * level;
                for (int k = 0; k < run; k++) into[i + k] += samples[pos + k] * g;
            }
            i += run;
            pos += run;
        }
        voice.Position = pos;
    }

    private PlayOutcome Start(SoundId id, float volume)
    {
        if ((uint)id.Value >= (uint)_clips.Count) throw new ArgumentOutOfRangeException(nameof(id), $"no sound {id.Value}");
        var clip = _clips[id.Value];
        float gain = volume * clip.Volume;
        PlayOutcome outcome;
        if (!_busOn[(int)clip.Bus]) outcome = PlayOutcome.Muted;
        else if (gain <= 0f) outcome = PlayOutcome.OutOfRange;
        else
        {
            double now = _now();
            if (now - _lastStart[id.Value] < clip.MinGapSeconds) outcome = PlayOutcome.Dropped;
            else
            {
                outcome = PlayOutcome.Played;
                int slot;
                if (ActiveVoices(id) >= clip.MaxVoices)
                {
                    slot = StealOldest(id.Value);
                    outcome = PlayOutcome.Replaced;
                }
                else
                {
                    slot = FreeSlot();
                    if (slot < 0)
                    {
                        slot = StealOldest(-1);
                        outcome = PlayOutcome.Replaced;
                    }
                }
                if (slot < 0) outcome = PlayOutcome.Dropped;
                else
                {
                    _voices[slot] = new Voice { Active = true, Clip = id.Value, Gain = gain, Serial = ++_serial };
                    _lastStart[id.Value] = now;
                }
            }
        }
        Sink?.Requested(new SoundRequest(id, clip.Name, _frame(), gain, outcome));
        return outcome;
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _voices.Length; i++)
            if (!_voices[i].Active) return i;
        return -1;
    }

    /// <summary>The oldest voice of a sound (or of any sound but the music, for -1), made free.</summary>
    private int StealOldest(int clip)
    {
        int best = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!v.Active || i == _musicVoice) continue;
            if (clip >= 0 && v.Clip != clip) continue;
            if (best < 0 || v.Serial < _voices[best].Serial) best = i;
        }
        if (best >= 0) _voices[best].Active = false;
        return best;
    }

    private struct Voice
    {
        public bool Active;
        public int Clip;
        public int Position;
        public float Gain;
        public long Serial;
    }
}
