// Shared by every feature, so it sits in the global namespace. The numbers are part of the saved
// record and of the authored data: never renumber a value.

/// <summary>The character bodies the player can wear.</summary>
public enum Skin
{
    simple = 0,
    banana = 1,
    bond = 2,
    lee = 3,
    deadpool = 4,
    harley = 5,
    pickle = 6,
    red = 7,
    sausage = 8,
    spaceMarine = 9,
    rambo = 10,
}
