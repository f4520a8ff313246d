using Ostrel.Content;

namespace Ostrel.Data;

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
