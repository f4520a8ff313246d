using Engine.UI;
using Ostrel.Content;

namespace Pavrin.Shop;

/// <summary>
/// Gives the shop's pictures their images: a skin is its character body and a weapon its model, each
/// rendered into a picture; the categories get the shirt and the pistol.
/// </summary>
public static class ShopPictures
{
    /// <summary>A body seen from the front, a little from the side and above.</summary>
    public const float SkinYaw = 200f;

    /// <summary>A weapon seen from its side and a little from behind and above, muzzle to the right, so its top and side both catch the light.</summary>
    public const float WeaponYaw = 245f;
    public const float WeaponPitch = 32f;

    public static ShopData Attach(ShopData shop, SkinContainer skins, WeaponContainer weapons)
    {
        foreach (var category in shop.categories)
        {
            category.icon = category.icon with { picture = CategoryPicture(category.name) };
            foreach (var product in category.products)
            {
                if (product.fakeButton) continue;
                product.icon = product.icon with { picture = ProductPicture(category.name, product.id, skins, weapons) };
            }
        }
        return shop;
    }

    private static UIPicture? CategoryPicture(string category) => category switch
    {
        nameof(ItemType.skin) => Icons.Shirt,
        nameof(ItemType.weapon) => Icons.Gun,
        _ => null,
    };

    private static UIPicture? ProductPicture(string category, string id, SkinContainer skins, WeaponContainer weapons)
    {
        if (category == nameof(ItemType.skin) && Enum.TryParse<Skin>(id, out var skin))
        {
            var config = skins.skinConfig.FirstOrDefault(s => s.skin == skin);
            return config?.skinTemplate == null ? null : new ModelPicture(config.skinTemplate, SkinYaw, 12f);
        }
        if (category == nameof(ItemType.weapon) && Enum.TryParse<Weapon>(id, out var weapon))
        {
            var config = weapons.weapomConfig.FirstOrDefault(w => w.weapon == weapon);
            return config?.weaponTemplate == null ? null : new ModelPicture(config.weaponTemplate, WeaponYaw, WeaponPitch);
        }
        return null;
    }
}
