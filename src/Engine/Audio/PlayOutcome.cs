namespace Engine.Audio;

/// <summary>What the mixer did with one request to play a sound.</summary>
public enum PlayOutcome
{
    /// <summary>A free voice took it.</summary>
    Played,

    /// <summary>Every voice allowed to the sound was busy: the oldest of them started again with it.</summary>
    Replaced,

    /// <summary>The same sound started a moment ago, or the mixer has no voice left: nothing plays.</summary>
    Dropped,

    /// <summary>The sound's bus is switched off.</summary>
    Muted,

    /// <summary>A world sound too far from the listener to be heard.</summary>
    OutOfRange,
}
