namespace Engine.Audio;

/// <summary>Names one registered sound in an <see cref="AudioMixer"/>; the game hands them out.</summary>
public readonly record struct SoundId(int Value);
