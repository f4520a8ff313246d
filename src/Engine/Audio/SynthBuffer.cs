namespace Engine.Audio;

/// <summary>
/// Builds a sound in code: tones that glide between two pitches and bursts of filtered noise, each with
/// a short attack and an exponential decay, added into one buffer. Used once at start-up, so the
/// game needs no sound files.
/// </summary>
public sealed class SynthBuffer
{
    private readonly float[] _samples;
    private uint _noise;

    public SynthBuffer(float seconds, int sampleRate = AudioMixer.DefaultSampleRate, uint noiseSeed = 0x9E3779B9u)
    {
        if (seconds <= 0f) throw new ArgumentOutOfRangeException(nameof(seconds));
        SampleRate = sampleRate;
        _samples = new float[Math.Max(1, (int)(seconds * sampleRate))];
        _noise = noiseSeed == 0 ? 1u : noiseSeed;
    }

    public int SampleRate { get; }

    public float Seconds => _samples.Length / (float)SampleRate;

    /// <summary>
    /// Adds a tone from <paramref name="start"/> for <paramref name="length"/> seconds, its pitch gliding
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/>; it rises over <paramref name="attack"/>
    /// seconds and then decays to about 1/e every <paramref name="decay"/> seconds (0: holds to the end).
    /// </summary>
    public SynthBuffer Tone(float start, float length, float fromHz, float toHz, float gain, Waveform wave = Waveform.Sine, float attack = 0.005f, float decay = 0f)
    {
        int from = Index(start), to = Index(start + length);
        double phase = 0;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float u = length > 0 ? t / length : 0f;
            float hz = fromHz + (toHz - fromHz) * u;
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
            _samples[i] += Shape(wave, (float)phase) * gain * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>
    /// Adds white noise through a one-pole low-pass filter whose corner glides from
    /// <paramref name="fromHz"/> to <paramref name="toHz"/>, with the same envelope as <see cref="Tone"/>.
    /// </summary>
    public SynthBuffer Noise(float start, float length, float fromHz, float toHz, float gain, float attack = 0.002f, float decay = 0f)
    {
        int from = Index(start), to = Index(start + length);
        float low = 0f;
        for (int i = from; i < to; i++)
        {
            float t = (i - from) / (float)SampleRate;
            float u = length > 0 ? t / length : 0f;
            float hz = fromHz + (toHz - fromHz) * u;
            float a = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
            low += (NextNoise() - low) * a;
            _samples[i] += low * gain * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public SynthBuffer Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in _samples) max = Math.Max(max, MathF.Abs(s));
        if (max <= 0f) return this;
        float k = peak / max;
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> out, so a sound ends without a click.</summary>
    public SynthBuffer FadeOut(float seconds = 0.01f)
    {
        int n = Math.Min(_samples.Length, Math.Max(1, (int)(seconds * SampleRate)));
        for (int i = 0; i < n; i++) _samples[_samples.Length - 1 - i] *= i / (float)n;
        return this;
    }

    /// <summary>A copy of the samples.</summary>
    public float[] ToArray() => (float[])_samples.Clone();

    private int Index(float seconds) => Math.Clamp((int)(seconds * SampleRate), 0, _samples.Length);

    private static float Envelope(float t, float length, float attack, float decay)
    {
        float e = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f) e *= MathF.Exp(-t / decay);
        // A few milliseconds of release at the end of every part keep its edge from clicking.
        float tail = length - t;
        if (tail < 0.004f) e *= Math.Max(0f, tail / 0.004f);
        return e;
    }

    private static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
        Waveform.Saw => 2f * phase - 1f,
        _ => MathF.Sin(2f * MathF.PI * phase),
    };

    private float NextNoise()
    {
        // xorshift32: the same noise on every machine.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }
}
