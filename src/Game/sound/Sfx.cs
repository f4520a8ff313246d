namespace Ostrel.Sound;

/// <summary>The game's sounds that come in one kind only (shots and deaths have one per weapon and enemy type).</summary>
public enum Sfx
{
    Hit,
    BombFuse,
    Blast,
    Barrel,
    Saw,
    Rescue,
    Boarding,
    Horn,
    Win,
    Loss,
    Click,
    Coins,
    Music,
}
