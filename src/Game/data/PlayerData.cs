using Ostrel.Content;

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

/// <summary>What the player must carry and wear now.</summary>
public class PlayerUpdate
{
    public WeaponContainer.WaeponConfig? updatedWeapon;
    public Skin updatedSkin;

    public PlayerUpdate(WeaponContainer.WaeponConfig? updatedWeapon, Skin updatedSkin)
    {
        this.updatedWeapon = updatedWeapon;
        this.updatedSkin = updatedSkin;
    }
}

/// <summary>Enemies left and coin bonus of the running level.</summary>
public class LevelDataCounter
{
    public int enemiesLeft;
    public int levelBonus;
}
