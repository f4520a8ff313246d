using Engine.App;
using Engine.Audio;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays the mixer's output through Raylib's sound device as one mono stream of floats, topped up once
/// a frame with every buffer the device has used up. Where no device can be opened the game stays
/// silent, with one line in the log.
/// </summary>
internal sealed unsafe class RaylibAudioSink : IAudioSink
{
    /// <summary>Samples per stream buffer: about 23 ms at 44.1 kHz, two of them queued.</summary>
    private const int BufferFrames = 1024;

    /// <summary>Most buffers one frame tops up, so a long stall cannot make a frame spend its time mixing.</summary>
    private const int MaxBuffersPerFrame = 4;

    private readonly float[] _buffer = new float[BufferFrames];
    private AudioStream _stream;
    private bool _open;

    private RaylibAudioSink(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public bool Audible => _open;

    /// <summary>Opens the sound device, or logs why not and returns null.</summary>
    public static RaylibAudioSink? TryOpen(DebugLog log, int sampleRate)
    {
        if (NoDeviceReason() is { } why)
        {
            log.Info($"audio: {why}; the game runs silent");
            return null;
        }
        // The device's own complaints would be several lines; ours is one.
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Rl.InitAudioDevice();
            if (!Rl.IsAudioDeviceReady())
            {
                log.Info("audio: no sound device; the game runs silent");
                return null;
            }
            Rl.SetAudioStreamBufferSizeDefault(BufferFrames);
            var stream = Rl.LoadAudioStream((uint)sampleRate, 32, 1);
            if (!Rl.IsAudioStreamValid(stream))
            {
                Rl.CloseAudioDevice();
                log.Info("audio: the sound device refused a stream; the game runs silent");
                return null;
            }
            Rl.PlayAudioStream(stream);
            log.Info($"audio: playing at {sampleRate} Hz");
            return new RaylibAudioSink(stream);
        }
        finally
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>
    /// Why no sound device can be there, or null when one may be. On Linux the sound libraries print
    /// their own complaints on the terminal when they find nothing, so they are not asked at all when
    /// there is no sound card and no sound server.
    /// </summary>
    internal static string? NoDeviceReason()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return null;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any()) return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return "no sound device (no sound card and no sound server)";
    }

    public void Requested(in SoundRequest request) { }

    public void Pump(AudioMixer mixer, float realSeconds)
    {
        if (!_open) return;
        for (int i = 0; i < MaxBuffersPerFrame && Rl.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_buffer);
            fixed (float* p = _buffer) Rl.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }
}
