namespace Ostrel.Data;

/// <summary>
/// The saved record of the player's progress, stored under "saved" as compact JSON with its five
/// members in this order and enumerations as integers.
/// </summary>
public class PlayerData
{
    public int level;
    public int levelCounter;
    public int coins;
    public Skin skin;
    public Weapon weapon;
}
