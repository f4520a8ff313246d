using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The engine's sound service: one mixer, heard from the main camera, fed to a sink once a frame.
/// The sink is silent until a host with a sound device gives it a real one. While the game is paused
/// the world's effects hold where they are; the interface and the music go on.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    private readonly EngineRuntime _runtime;

    public AudioSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
        var time = runtime.Time;
        Mixer = new AudioMixer(() => time.FrameCount, () => time.UnscaledTime);
        Sink = new NullAudioSink();
        Mixer.Sink = Sink;
    }

    public AudioMixer Mixer { get; }

    public IAudioSink Sink { get; private set; }

    /// <summary>Hands the mixed sound to another sink; the old one is disposed.</summary>
    public void UseSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (ReferenceEquals(sink, Sink)) return;
        Sink.Dispose();
        Sink = sink;
        Mixer.Sink = sink;
    }

    public PlayOutcome Play(SoundId id, float volume = 1f) => Mixer.Play(id, volume);

    public PlayOutcome PlayAt(SoundId id, Vector3 at, float volume = 1f)
    {
        UpdateListener();
        return Mixer.PlayAt(id, at, volume);
    }

    void IEngineSystem.LateFrame(float dt)
    {
        UpdateListener();
        Mixer.EffectsHeld = _runtime.Time.Paused;
        Sink.Pump(Mixer, _runtime.Time.UnscaledDeltaTime);
    }

    private void UpdateListener()
    {
        var cam = _runtime.Rendering.MainCamera;
        if (cam != null && cam.Exists) Mixer.Listener = cam.Transform.Position;
    }

    public void Dispose() => Sink.Dispose();
}
