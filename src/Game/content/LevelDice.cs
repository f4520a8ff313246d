namespace Ostrel.Content;

/// <summary>
/// The small fixed scatter the level builder lays its decoration with (wave crests, trinkets on the sand):
/// the same numbers from the same seed on every run and machine, apart from the game's own random numbers,
/// so decoration never changes how a level plays or replays.
/// </summary>
internal struct LevelDice(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }
}
