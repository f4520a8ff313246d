namespace Engine.Audio;

/// <summary>One request to play a sound, as the mixer answered it: the frame it came in, its gain after distance, and the outcome.</summary>
public readonly record struct SoundRequest(SoundId Id, string Name, long Frame, float Gain, PlayOutcome Outcome);
