/*
 * Checks the game's own catalogues for the rules the code depends on: complete lists in enum
 * order, sensible ranges, unique ids and usable web addresses. The first four tests read the data
 * through one shared ResourceStore. The last two start a host, build the templates from the same
 * data and check their names, their child objects and what the lookups return.
 */
using Engine.Rendering;
using Engine.Resources;
using GameData;
using Ostrel.Content;
using Pavrin.Shop;

namespace Game.Tests.Content;

public class CatalogueTests
{
    /// <summary>
    /// Shared by the tests that only read data; those that build templates use their host's own
    /// resources instead.
    /// </summary>
    private static readonly ResourceStore Assets = new(ContentHost.GameAssets);

    [Fact]
    public void The_weapon_catalogue_has_one_usable_entry_per_weapon_in_order()
    {
        var weapons = Assets.Load<WeaponContainer>(TemplateCatalogue.WeaponsPath).weapomConfig;
        // GetValues returns the enum in order of value, so this demands one entry for each weapon,
        // none twice, at the position its value gives.
        Assert.Equal(Enum.GetValues<Weapon>(), weapons.Select(w => w.weapon));
        Assert.All(weapons, w =>
        {
            Assert.InRange(w.rate, 20, 2000);
            // Targets are only picked within 20 units: a longer range would never be used.
            Assert.InRange(w.distance, 4f, 20f);
            Assert.InRange(w.speed, 10f, 100f);
            Assert.False(string.IsNullOrEmpty(w.icon.name));
        });
        var by = weapons.ToDictionary(w => w.weapon);
        // A smaller rate means faster fire, as rate acts like a wait between shots. Hence "faster"
        // is tested with less-than here and in the lines below.
        Assert.True(by[Weapon.fire].rate < by[Weapon.gun].rate && by[Weapon.fire].distance < by[Weapon.gun].distance, "fire shoots faster and shorter than the gun");
        Assert.True(by[Weapon.shotgun].rate > by[Weapon.gun].rate, "the shotgun is the slow one");
        Assert.True(by[Weapon.fire2].rate <= by[Weapon.fire].rate && by[Weapon.fire2].distance > by[Weapon.fire].distance, "fire2 improves on fire");
        Assert.True(by[Weapon.shotgun2].rate < by[Weapon.shotgun].rate && by[Weapon.shotgun2].distance > by[Weapon.shotgun].distance, "shotgun2 improves on the shotgun");
    }

    [Fact]
    public void The_skin_catalogue_lists_the_eleven_skins_in_order_each_with_its_own_look()
    {
        var skins = Assets.Load<SkinContainer>(TemplateCatalogue.SkinsPath).skinConfig;
        Assert.Equal(Enum.GetValues<Skin>(), skins.Select(s => s.skin));
        // The four colours are compared together: two skins may share some of them but not all
        // four.
        Assert.Equal(11, skins.Select(s => (s.colors.head, s.colors.body, s.colors.legs, s.colors.accent)).Distinct().Count());
        Assert.Equal(11, skins.Select(s => s.icon.name).Distinct().Count());
    }

    [Fact]
    public void The_shop_catalogue_meets_what_the_shop_relies_on()
    {
        var shop = Assets.Load<ShopData>(TemplateCatalogue.ShopPath);
        // The order matters too: the end of this test takes skins as category 0 and weapons as
        // category 1.
        Assert.Equal(new[] { nameof(ItemType.skin), nameof(ItemType.weapon) }, shop.categories.Select(c => c.name));
        var ids = shop.categories.SelectMany(c => c.products).Select(p => p.id).ToArray();
        // Ids must be unique across both categories together, not only within each.
        Assert.Equal(ids.Length, ids.Distinct().Count());
        foreach (var c in shop.categories)
        {
            Assert.NotEmpty(c.pricesScale);
            Assert.All(c.pricesScale, p => Assert.True(p > 0));
            // Prices may repeat but never fall: 100, 100, 200 would pass and 200, 100 would not.
            Assert.Equal(c.pricesScale.Order(), c.pricesScale);
            Assert.All(c.products, p => Assert.Equal(c.name, p.category));
            // Each category needs a real product the player owns from the start, and a fake button
            // must not be one.
            Assert.Contains(c.products, p => p.unlockedByDefault && !p.fakeButton);
            Assert.DoesNotContain(c.products, p => p.unlockedByDefault && p.fakeButton);
        }
        // Fake buttons are left out, and both sides are sorted below, so the shop may show its
        // products in any order but must offer each skin and weapon exactly once.
        var real = shop.categories.ToDictionary(c => c.name, c => c.products.Where(p => !p.fakeButton).Select(p => p.id).ToArray());
        Assert.Equal(Enum.GetNames<Skin>().Order(), real["skin"].Order());
        Assert.Equal(Enum.GetNames<Weapon>().Order(), real["weapon"].Order());
        // The first product unlocked by default must be the simple skin here and the gun in the
        // next line, so reordering the products can break this.
        Assert.Equal(nameof(Skin.simple), shop.categories[0].products.First(p => p.unlockedByDefault).id);
        Assert.Equal(nameof(Weapon.gun), shop.categories[1].products.First(p => p.unlockedByDefault).id);
    }

    [Fact]
    public void The_settings_only_send_the_player_to_web_addresses()
    {
        var gdpr = Assets.Load<GDPRSettings>(TemplateCatalogue.GdprPath);
        var rate = Assets.Load<RateUsSettings>(TemplateCatalogue.RateUsPath);
        foreach (var address in new[] { gdpr.termsOfServiceURL, gdpr.privatePolicyURL, rate.GogglePlayURL })
        {
            // Being absolute is not enough: on Unix a path such as /terms can parse as an absolute
            // file address, so the scheme is checked as well.
            Assert.True(Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp), $"'{address}' is not an http(s) address");
        }
        Assert.NotEqual(gdpr.termsOfServiceURL, gdpr.privatePolicyURL);
        Assert.All(new[] { gdpr.title, gdpr.message, gdpr.acceptLabel, gdpr.termsLabel, gdpr.privacyLabel, rate.title, rate.message, rate.sendLabel }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        // The wait after startup may be zero; the number of shows and the cooldown may not.
        Assert.True(rate.maxAmountOfShows > 0 && rate.timeCooldownInSeconds > 0 && rate.minTimeSinceStartupInSeconds >= 0);
    }

    [Fact]
    public void The_built_catalogue_puts_each_type_s_template_where_its_lookup_finds_it()
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        using var content = new ContentLoader(new ContentLoader.MainDepend(TemplateCatalogue.Create(host.Runtime.Resources)));
        // Template names carry their type, so a lookup that lands on the wrong entry shows up as a
        // wrong name.
        foreach (var t in Enum.GetValues<EnemyType>()) Assert.Equal($"Enemy.{t}", content.GetEnemy(t).Name);
        foreach (var t in Enum.GetValues<LandObstacleType>()) Assert.Equal($"Saw.{t}", content.GetSaw(t).Name);
        foreach (var t in Enum.GetValues<Skin>()) Assert.Equal($"Skin.{t}", content.GetSkin(t).Name);
        foreach (var t in Enum.GetValues<FriendType>())
        {
            // Friends and bodies fall back to the simple template differently. greenCap has both
            // of its own, pinkHat has its own friend but the simple body, and the remaining types
            // have their own body but the simple friend.
            Assert.Equal("Friend." + (t is FriendType.pinkHat or FriendType.greenCap ? t : FriendType.simple), content.GetFriend(t).Name);
            Assert.Equal("Body." + (t is FriendType.pinkHat ? FriendType.simple : t), content.GetPlayersBody(t).Name);
        }
        Assert.All(content.GetWeapon().weapomConfig, w =>
        {
            Assert.Equal($"Weapon.{w.weapon}", w.weaponTemplate.Name);
            Assert.Equal($"Bullet.{w.weapon}", w.bullettemplate.Name);
        });
    }

    [Fact]
    public void Placeholder_templates_build_tagged_bodies_a_seated_boat_and_a_solid_finish()
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        var info = TemplateCatalogue.Create(host.Runtime.Resources);
        // Loaded separately so that the seats of the built boat can be compared with the data.
        var boatData = host.Runtime.Resources.Load<BoatData>(TemplateCatalogue.BoatPath);

        var player = info.playerTemplate.Instantiate();
        Assert.Equal(("Player", Layers.Player), (player.Tag, player.Layer));
        Assert.NotNull(player.GetComponentInChildren<MeshRenderer>());

        var enemy = info.enemyTemplate[TemplateIndex.Enemy(EnemyType.thrower)].Instantiate();
        Assert.Equal("Enemy", enemy.Tag);
        Assert.NotNull(enemy.Transform.Find("Body"));

        var body = info._skinContainer.skinConfig[3].skinTemplate.Instantiate();
        // The path is PlayerPm's own constant, so renaming the hand in the template or in the code
        // alone fails here.
        Assert.NotNull(body.Transform.Find(Ostrel.Player.PlayerPm.Handpath));

        var boat = info.boat.Instantiate();
        for (int i = 0; i < boatData.seats.Length; i++)
        {
            // Seats are found by name, Seat0 upwards, and compared by local position, so where the
            // boat itself stands makes no difference.
            Assert.Equal(boatData.seats[i], boat.Transform.Find($"Seats/Seat{i}")!.LocalPosition);
        }
        // The boat's effects start switched off.
        Assert.False(boat.Transform.Find("Fx")!.SceneObject.ActiveSelf);

        var finish = info.finish.Instantiate();
        var zone = finish.GetComponent<Engine.Physics.BoxCollider>();
        Assert.NotNull(zone);
        // The finish has to block as a solid body, so its collider must not be a trigger.
        Assert.False(zone!.IsTrigger);
    }
}
