namespace Engine.Audio;

/// <summary>
/// A sound the mixer can play: mono samples in [-1, 1] at the mixer's rate, its bus and level, how many
/// copies may sound at once and how soon the same sound may start again.
/// </summary>
public sealed class SoundClip
{
    public SoundClip(string name, float[] samples, SoundBus bus = SoundBus.Effects, float volume = 1f, int maxVoices = 4, float minGapSeconds = 0.03f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException($"sound '{name}' has no samples", nameof(samples));
        if (maxVoices < 1) throw new ArgumentOutOfRangeException(nameof(maxVoices), $"sound '{name}' needs at least one voice");
        Name = name;
        Samples = samples;
        Bus = bus;
        Volume = volume;
        MaxVoices = maxVoices;
        MinGapSeconds = Math.Max(0f, minGapSeconds);
        Loop = loop;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public SoundBus Bus { get; }

    /// <summary>Level of the sound before distance and the bus.</summary>
    public float Volume { get; }

    /// <summary>Copies of this sound that may play at once.</summary>
    public int MaxVoices { get; }

    /// <summary>A second start of the sound within this many seconds of the last one is dropped.</summary>
    public float MinGapSeconds { get; }

    /// <summary>Starts again from the beginning when it ends (the music).</summary>
    public bool Loop { get; }
}
