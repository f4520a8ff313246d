namespace Engine.Audio;

/// <summary>Where a sound is mixed: each bus has its own switch, and only the effects stop while the game is paused.</summary>
public enum SoundBus
{
    /// <summary>The world's sounds: shots, hits, blasts. Held while the game is paused.</summary>
    Effects,

    /// <summary>Clicks and jingles of the interface; they play through a pause.</summary>
    Interface,

    /// <summary>The music loop, under everything else.</summary>
    Music,
}
