using System.Numerics;
using Engine.Core;

namespace Ostrel.Sound;

/// <summary>
/// The one-line calls through which gameplay makes its sounds. World sounds take the place they come
/// from and fade with its distance from the camera. Where no sounds are installed (bare tests) they do nothing.
/// </summary>
public static class GameSounds
{
    public static void Shot(Weapon weapon, Vector3 at)
    {
        if (SoundBank.Current is { } bank) EngineRuntime.Current.Audio.PlayAt(bank.Shot(weapon), at);
    }

    public static void Death(EnemyType type, Vector3 at)
    {
        if (SoundBank.Current is { } bank) EngineRuntime.Current.Audio.PlayAt(bank.Death(type), at);
    }

    /// <summary>A world sound at a place: a hit, a fuse, a blast, a barrel, a saw, a rescue.</summary>
    public static void At(Sfx sfx, Vector3 at)
    {
        if (SoundBank.Current is { } bank) EngineRuntime.Current.Audio.PlayAt(bank[sfx], at);
    }

    /// <summary>A sound heard the same wherever the camera is: clicks, jingles, the boat's horn.</summary>
    public static void Play(Sfx sfx)
    {
        if (SoundBank.Current is { } bank) EngineRuntime.Current.Audio.Play(bank[sfx]);
    }
}
