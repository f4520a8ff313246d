using Engine;
using GameData;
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
            float length = w.weapon switch { Weapon.shotgun or Weapon.shotgun2 => 0.9f, Weapon.fire or Weapon.fire2 => 0.7f, _ => 0.5f };
            w.weaponTemplate = PlaceholderTemplates.WeaponModel("Weapon." + w.weapon, w.icon.color, length);
            w.bullettemplate = PlaceholderTemplates.Bullet("Bullet." + w.weapon, w.icon.color);
        }

        var skins = resources.Load<SkinContainer>(SkinsPath);
        foreach (var s in skins.skinConfig) s.skinTemplate = PlaceholderTemplates.Body("Skin." + s.skin, s.colors);

        var boat = resources.Load<BoatData>(BoatPath);
        var rateUs = resources.Load<RateUsSettings>(RateUsPath);
        var gdpr = resources.Load<GDPRSettings>(GdprPath);

        return new TemplatesInfo
        {
            playerTemplate = PlaceholderTemplates.Player(),
            camera = PlaceholderTemplates.Camera(),
            friendTemplate =
            [
                PlaceholderTemplates.Friend("Friend.simple", Looks.FriendSimple),
                PlaceholderTemplates.Friend("Friend.pinkHat", Looks.FriendPinkHat),
                PlaceholderTemplates.Friend("Friend.greenCap", Looks.FriendGreenCap),
            ],
            enemyTemplate =
            [
                PlaceholderTemplates.Enemy("Enemy.simple", Looks.EnemySimple, 1f, hat: false),
                PlaceholderTemplates.Enemy("Enemy.big", Looks.EnemyBig, 1.6f, hat: true),
                PlaceholderTemplates.Enemy("Enemy.thrower", Looks.EnemyThrower, 1.1f, hat: true),
                PlaceholderTemplates.Enemy("Enemy.smallThrowable", Looks.EnemySmall, 0.6f, hat: false),
                PlaceholderTemplates.Doll("Enemy.matreshka", new Color(210, 40, 50), new Color(250, 225, 200), 1.2f),
                PlaceholderTemplates.Doll("Enemy.matreshkaHalf", new Color(230, 170, 40), new Color(250, 225, 200), 0.5f),
            ],
            bullet = PlaceholderTemplates.Bullet("Bullet", new Color(255, 230, 90)),
            finish = PlaceholderTemplates.Finish(),
            playersBody =
            [
                PlaceholderTemplates.Body("Body.simple", Looks.FriendSimple),
                PlaceholderTemplates.Body("Body.girl", Looks.FriendGirl),
                PlaceholderTemplates.Body("Body.beard", Looks.FriendBeard),
                PlaceholderTemplates.Body("Body.greenCap", Looks.FriendGreenCap),
            ],
            boat = PlaceholderTemplates.Boat(boat),
            saw =
            [
                PlaceholderTemplates.Blade(LandObstacleType.saw),
                PlaceholderTemplates.Blade(LandObstacleType.spikes),
                PlaceholderTemplates.Blade(LandObstacleType.sawStatic),
                PlaceholderTemplates.Blade(LandObstacleType.spikesStatic),
                PlaceholderTemplates.Blade(LandObstacleType.sawLay),
                PlaceholderTemplates.Blade(LandObstacleType.sawMoveBig),
                PlaceholderTemplates.Blade(LandObstacleType.sawMoveMid),
            ],
            barrel = PlaceholderTemplates.Barrel(),
            _weaponContainer = weapons,
            _skinContainer = skins,
            shopData = resources.Load<ShopData>(ShopPath),
            viewTemplate = PlaceholderTemplates.Screen("ShopView"),
            rateUsViewTemplate = RateUsTemplate.Create(rateUs),
            RateUsSettings = rateUs,
            gdprSettings = gdpr,
            gdprView = GDPRTemplate.Create(gdpr),
        };
    }

    /// <summary>The colours of the characters that are not skins.</summary>
    private static class Looks
    {
        private static readonly Color Skin = new(246, 204, 160);

        public static readonly BodyColors FriendSimple = Make(new(250, 250, 250), new(60, 110, 200), new(60, 110, 200));
        public static readonly BodyColors FriendPinkHat = Make(new(255, 170, 200), new(60, 70, 110), new(255, 105, 180));
        public static readonly BodyColors FriendGirl = Make(new(250, 140, 60), new(70, 60, 120), new(150, 90, 40));
        public static readonly BodyColors FriendBeard = Make(new(120, 170, 90), new(90, 70, 50), new(110, 70, 40));
        public static readonly BodyColors FriendGreenCap = Make(new(240, 230, 120), new(60, 80, 60), new(40, 170, 70));
        public static readonly BodyColors EnemySimple = Make(new(200, 50, 50), new(60, 40, 40), new(60, 40, 40));
        public static readonly BodyColors EnemyBig = Make(new(120, 30, 40), new(50, 30, 30), new(30, 30, 30));
        public static readonly BodyColors EnemyThrower = Make(new(140, 60, 170), new(50, 40, 70), new(250, 150, 30));
        public static readonly BodyColors EnemySmall = Make(new(240, 120, 40), new(70, 50, 30), new(70, 50, 30));

        private static BodyColors Make(Color body, Color legs, Color accent) =>
            new() { head = Skin, body = body, legs = legs, accent = accent };
    }
}
