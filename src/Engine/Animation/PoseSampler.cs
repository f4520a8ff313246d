namespace Engine.Animation;

/// <summary>
/// Writes a pose for a moment of a clip. <paramref name="time"/> is in seconds from the clip's start
/// (0..Length), <paramref name="phase"/> the same moment as a fraction of the clip (0..1).
/// Bones not written stay at their rest pose.
/// </summary>
public delegate void PoseSampler(Pose pose, float time, float phase);
