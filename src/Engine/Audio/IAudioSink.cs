namespace Engine.Audio;

/// <summary>Where the mixer's sound goes: a sound device, or nowhere (headless runs and tests).</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>True when the sound really reaches a device.</summary>
    bool Audible { get; }

    /// <summary>Told of every request the mixer answered, in order.</summary>
    void Requested(in SoundRequest request);

    /// <summary>Once a frame: takes as much mixed sound as it needs; <paramref name="realSeconds"/> is the frame's length.</summary>
    void Pump(AudioMixer mixer, float realSeconds);
}
