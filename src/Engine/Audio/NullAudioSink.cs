namespace Engine.Audio;

/// <summary>
/// Plays nothing but keeps the mixer's time: each frame it takes the frame's worth of mixed samples, so
/// voices end when they would have. While <see cref="Recording"/>, it keeps every request the mixer
/// answered and the loudest sample it was given.
/// </summary>
public sealed class NullAudioSink : IAudioSink
{
    private readonly List<SoundRequest> _requests = new();
    private float[] _block = Array.Empty<float>();
    private double _owed;

    public bool Audible => false;

    /// <summary>Keep requests and the peak (off by default, so long runs keep nothing).</summary>
    public bool Recording { get; set; }

    public IReadOnlyList<SoundRequest> Requests => _requests;

    /// <summary>Largest absolute sample mixed since recording started.</summary>
    public float Peak { get; private set; }

    /// <summary>Sample frames taken from the mixer so far.</summary>
    public long FramesTaken { get; private set; }

    public void Requested(in SoundRequest request)
    {
        if (Recording) _requests.Add(request);
    }

    public void Pump(AudioMixer mixer, float realSeconds)
    {
        _owed += realSeconds * mixer.SampleRate;
        int frames = (int)_owed;
        if (frames <= 0) return;
        _owed -= frames;
        if (_block.Length < frames) _block = new float[Math.Max(frames, 1024)];
        var block = _block.AsSpan(0, frames);
        mixer.Render(block);
        FramesTaken += frames;
        if (!Recording) return;
        foreach (var s in block) Peak = Math.Max(Peak, MathF.Abs(s));
    }

    public void Clear()
    {
        _requests.Clear();
        Peak = 0f;
    }

    public void Dispose() { }
}
