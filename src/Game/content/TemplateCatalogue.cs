/*
 * Loads the six authored catalogues from the ResourceStore, hangs code-built templates on the
 * weapon and skin entries, and gathers everything into one TemplatesInfo. The loaded objects are
 * changed in place and the same instances go into the result, so its weapon and skin containers
 * carry the templates attached here. Weapons and skins are completed before the shop data, which
 * is given both containers. The colours in Looks serve the bodies in playersBody.
 */
using Engine.Rendering;
using Engine.Resources;
using GameData;
using Ostrel.Boat;
using Ostrel.Player;
using Ostrel.RateUs;
using Pavrin.GDPR;
using Pavrin.Shop;

namespace Ostrel.Content;

/// <summary>
/// Builds the template catalogue: reads the authored catalogues under assets/Catalogues and attaches the
/// templates. The arrays are filled in the order the lookups expect (see <see cref="TemplateIndex"/>).
/// </summary>
public static class TemplateCatalogue
{
    public const string WeaponsPath = "Catalogues/weapons";
    public const string SkinsPath = "Catalogues/skins";
    public const string BoatPath = "Catalogues/boat";
    public const string ShopPath = "Catalogues/shop";
    public const string RateUsPath = "Catalogues/rateus";
    public const string GdprPath = "Catalogues/gdpr";

    public static TemplatesInfo Create(ResourceStore resources)
    {
        var weapons = resources.Load<WeaponContainer>(WeaponsPath);
        foreach (var w in weapons.weapomConfig)
        {
            w.weaponTemplate = PlayerTemplates.WeaponModel(w.weapon, w.icon.color);
            // The bullet's name comes from the enum name, so shotgun gives "Bullet.shotgun". A new
            // weapon that should shoot flames must be added to this pattern, or its flame flag
            // stays false.
            w.bullettemplate = PlayerTemplates.Bullet("Bullet." + w.weapon, PlayerTemplates.Glow(w.icon.color), flame: w.weapon is Weapon.fire or Weapon.fire2);
        }

        var skins = resources.Load<SkinContainer>(SkinsPath);
        foreach (var s in skins.skinConfig) s.skinTemplate = CharacterBodies.Skin(s.skin, s.colors);

        var boat = resources.Load<BoatData>(BoatPath);
        // Stays below both loops: earlier, Attach would be handed weapon entries whose templates
        // are still unset.
        var shop = ShopPictures.Attach(resources.Load<ShopData>(ShopPath), skins, weapons);
        var rateUs = resources.Load<RateUsSettings>(RateUsPath);
        var gdpr = resources.Load<GDPRSettings>(GdprPath);

        // The order inside playersBody must match TemplateIndex.PlayersBody: girl 1, beard 2,
        // greenCap 3. A pinkHat has no number there and gets body 0, the simple one.
        return new TemplatesInfo
        {
            playerTemplate = PlayerTemplates.Player(),
            camera = CameraTemplates.Camera(),
            friendTemplate = FriendLooks.Templates(),
            enemyTemplate = Ostrel.Enemies.EnemyTemplates.All(),
            bullet = FriendTemplates.Bullet(),
            finish = BoatTemplates.Finish(),
            playersBody =
            [
                CharacterBodies.Body("Body.simple", Looks.FriendSimple),
                CharacterBodies.Body("Body.girl", Looks.FriendGirl),
                CharacterBodies.Body("Body.beard", Looks.FriendBeard),
                CharacterBodies.Body("Body.greenCap", Looks.FriendGreenCap),
            ],
            boat = BoatTemplates.Boat(boat),
            saw = Ostrel.Hazards.HazardTemplates.Saws(),
            barrel = Ostrel.Hazards.HazardTemplates.Barrel(),
            _weaponContainer = weapons,
            _skinContainer = skins,
            shopData = shop,
            viewTemplate = ShopTemplates.View(shop.categories.Length),
            rateUsViewTemplate = RateUsTemplate.Create(rateUs),
            RateUsSettings = rateUs,
            gdprSettings = gdpr,
            gdprView = GDPRTemplate.Create(gdpr),
        };
    }

    /// <summary>The colours of the characters that are not skins.</summary>
    private static class Looks
    {
        /// <summary>
        /// Must stay above the looks: static fields are initialised in written order, and Make
        /// reads this one, so a look declared earlier would get an unset head colour. Inside Looks
        /// the name hides the Skin enum.
        /// </summary>
        private static readonly Color Skin = new(246, 204, 160);

        public static readonly BodyColors FriendSimple = Make(new(250, 250, 250), new(60, 110, 200), new(60, 110, 200));
        public static readonly BodyColors FriendPinkHat = Make(new(255, 170, 200), new(60, 70, 110), new(255, 105, 180));
        public static readonly BodyColors FriendGirl = Make(new(250, 140, 60), new(70, 60, 120), new(150, 90, 40));
        public static readonly BodyColors FriendBeard = Make(new(120, 170, 90), new(90, 70, 50), new(110, 70, 40));
        public static readonly BodyColors FriendGreenCap = Make(new(240, 230, 120), new(60, 80, 60), new(40, 170, 70));

        private static BodyColors Make(Color body, Color legs, Color accent) =>
            new() { head = Skin, body = body, legs = legs, accent = accent };
    }
}
