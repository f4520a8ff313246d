// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>The weapons the player can carry.</summary>
public enum Weapon
{
    gun = 0,
    fire = 1,
    shotgun = 2,
    fire2 = 3,
    shotgun2 = 4,
}
