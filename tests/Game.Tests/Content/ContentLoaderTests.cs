/*
 * Checks how ContentLoader turns a level index or an enum value into an asset, and how Level takes
 * its data over from a LevelContainer. Most lookups run on TwentyLevels, which registers twenty
 * containers by hand and builds its loader on the catalogue from Markers(). Templates there are
 * named after their array position, so a test reads from the name which slot was used. Two tests
 * load the game's own assets instead. A level's container is returned at once, but its scene is
 * built only when the host steps, so scene checks must come after a Step.
 */
using System.Numerics;
using Engine.Scene;
using Ostrel.Content;

namespace Game.Tests.Content;

public class ContentLoaderTests
{
    /// <summary>Twenty level assets registered under "Levels" and twenty scenes that note when they are built.</summary>
    private sealed class TwentyLevels : IDisposable
    {
        /// <summary>
        /// Zero-based, while the asset and scene names count from one: Containers[4] is
        /// "Levels/level05" and belongs with "scene5".
        /// </summary>
        public readonly LevelContainer[] Containers = new LevelContainer[20];
        /// <summary>
        /// One-based scene numbers in the order the scenes were built. The field initialiser runs
        /// before the constructor body, so the list exists before any scene callback can add to it.
        /// </summary>
        public readonly List<int> BuiltScenes = new();
        public readonly ContentHost Host;
        public readonly ContentLoader Loader;

        /// <summary>
        /// The order matters: the host is booted first, then its resources are filled, and the
        /// loader comes last. The loader is handed only the template catalogue, yet it has to find
        /// the levels registered with the host.
        /// </summary>
        public TwentyLevels()
        {
            var scenes = Enumerable.Range(1, 20).Select(i => new SceneDefinition($"scene{i}", _ => BuiltScenes.Add(i)));
            // An assets folder that is never made: every level here is registered by hand.
            Host = new ContentHost(scenes, assetsDir: Path.Combine(Path.GetTempPath(), "rescue-run-no-assets-" + Guid.NewGuid().ToString("N")));
            for (int i = 0; i < 20; i++)
            {
                // A different bonus for each container, 100 to 119, so that their contents differ
                // as well as their identity.
                Containers[i] = new LevelContainer { bonusCoins = 100 + i };
                // The two-digit number is part of the key: i = 0 registers "Levels/level01" and i
                // = 19 "Levels/level20".
                Host.Runtime.Resources.Register($"Levels/level{i + 1:00}", Containers[i]);
            }
            Loader = new ContentLoader(new ContentLoader.MainDepend(Markers()));
        }

        /// <summary>
        /// Reverse order of construction, so the engine is still running while the loader lets go
        /// of what it holds.
        /// </summary>
        public void Dispose()
        {
            Loader.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(0, 0, 1, null)]
    [InlineData(19, 19, 20, null)]
    [InlineData(20, 0, 1, "0")]
    [InlineData(45, 5, 6, "5")]
    public void A_level_index_wraps_onto_the_levels_and_loads_the_matching_scene_next_to_main(int index, int asset, int scene, string? logged)
    {
        // Twenty levels make the wrap a remainder by 20: index 45 gives 45 - 2 * 20 = 5, hence
        // Containers[5], "scene6" and the log line "5". Index 19 is still in range and logs
        // nothing; index 20 is the first to wrap, to 0.
        using var t = new TwentyLevels();
        // Booting may already have logged lines, so only those added after this count are
        // compared.
        int linesBefore = t.Host.Runtime.Log.Recent.Count;

        var container = t.Loader.GetLevelContainer(index);

        Assert.Same(t.Containers[asset], container);
        Assert.Equal(asset, t.Loader.CalcLevel(index));
        var newLines = t.Host.Runtime.Log.Recent.Skip(linesBefore).ToArray();
        Assert.Equal(logged == null ? Array.Empty<string>() : new[] { logged }, newLines);
        // The scene arrives at the start of the next frame, beside "Main".
        Assert.Empty(t.BuiltScenes);
        t.Host.Host.Step();
        // Exactly one scene is expected, so a second load of the same scene would fail here too.
        Assert.Equal(new[] { scene }, t.BuiltScenes);
        var scenes = t.Host.Runtime.Scenes;
        // "Main" must stay loaded at position 0: the level's scene is added to it and does not
        // replace it.
        Assert.Equal(new[] { "Main", $"scene{scene}" }, Enumerable.Range(0, scenes.SceneCount).Select(i => scenes.GetSceneAt(i).Name));
        Assert.Equal(20, t.Loader.GetLevelCount());
    }

    // The lookup, the value looked up, and the array position the template must come from.
    [Theory]
    [InlineData("friend", FriendType.simple, 0)]
    [InlineData("friend", FriendType.pinkHat, 1)]
    [InlineData("friend", FriendType.girl, 0)]
    [InlineData("friend", FriendType.beard, 0)]
    [InlineData("friend", FriendType.greenCap, 2)]
    [InlineData("body", FriendType.simple, 0)]
    [InlineData("body", FriendType.pinkHat, 0)]
    [InlineData("body", FriendType.girl, 1)]
    [InlineData("body", FriendType.beard, 2)]
    [InlineData("body", FriendType.greenCap, 3)]
    [InlineData("enemy", EnemyType.simple, 0)]
    [InlineData("enemy", EnemyType.big, 1)]
    [InlineData("enemy", EnemyType.thrower, 2)]
    [InlineData("enemy", EnemyType.matreshka, 4)]
    [InlineData("enemy", EnemyType.smallThrowable, 3)]
    [InlineData("enemy", EnemyType.matreshkaHalf, 5)]
    [InlineData("saw", LandObstacleType.spikes, 1)]
    [InlineData("saw", LandObstacleType.saw, 0)]
    [InlineData("saw", LandObstacleType.sawStatic, 2)]
    [InlineData("saw", LandObstacleType.spikesStatic, 3)]
    [InlineData("saw", LandObstacleType.sawLay, 4)]
    [InlineData("saw", LandObstacleType.sawMoveBig, 5)]
    [InlineData("saw", LandObstacleType.sawMoveMid, 6)]
    [InlineData("skin", Skin.simple, 0)]
    [InlineData("skin", Skin.banana, 1)]
    [InlineData("skin", Skin.harley, 5)]
    [InlineData("skin", Skin.rambo, 10)]
    [InlineData("skin", (Skin)42, 0)]
    public void Every_type_finds_its_template_by_the_index_table(string lookup, object value, int index)
    {
        using var t = new TwentyLevels();
        var content = (IContent)t.Loader;
        // The value arrives boxed as an object and is cast back to the enum that its lookup takes.
        // Any lookup name without an arm of its own falls through to GetSkin, so a new kind of
        // lookup needs an arm here.
        var found = lookup switch
        {
            "friend" => content.GetFriend((FriendType)value),
            "body" => content.GetPlayersBody((FriendType)value),
            "enemy" => content.GetEnemy((EnemyType)value),
            "saw" => content.GetSaw((LandObstacleType)value),
            _ => content.GetSkin((Skin)value),
        };
        // The name is prefix plus slot: FriendType.greenCap must give "friend2" but "body3", as
        // the two lookups number the same enum differently. Skin value 42 has no slot of its own
        // and must give "skin0".
        Assert.Equal($"{lookup}{index}", found.Name);
    }

    [Fact]
    public void The_plain_lookups_hand_out_the_catalogue_s_own_objects()
    {
        // Only the booted engine is used from here. The test makes a second loader because it
        // needs the catalogue in hand to compare objects by identity, and TwentyLevels does not
        // expose the one it made.
        using var t = new TwentyLevels();
        var info = Markers();
        var loader = new ContentLoader(new ContentLoader.MainDepend(info));
        IContent c = loader;
        Assert.Same(info.playerTemplate, c.GetPlayerView());
        Assert.Same(info.camera, c.GetCamera());
        Assert.Same(info.bullet, c.GetBullet());
        Assert.Same(info.finish, c.GetFinish());
        Assert.Same(info.boat, c.GetBoat());
        Assert.Same(info.barrel, c.GetBarrel());
        Assert.Same(info._weaponContainer, c.GetWeapon());
        Assert.Same(info.shopData, c.GetshopData());
        Assert.Same(info.viewTemplate, c.GetShopViewTemplate());
        Assert.Same(info.rateUsViewTemplate, c.GetRateUsViewTemplate());
        Assert.Same(info.RateUsSettings, c.GetRateUsSettings());
        Assert.Same(info.gdprSettings, c.GetGdprSettings());
        Assert.Same(info.gdprView, c.GetGDPRView());
        // This loader is not in a using statement, so it is disposed by hand, before t takes the
        // host down.
        c.Dispose();
    }

    [Fact]
    public void The_game_s_own_levels_load_in_order_and_level_one_s_scene_brings_its_ground()
    {
        using var host = new ContentHost(LevelScenes.BuildList(), assetsDir: ContentHost.GameAssets);
        // The catalogue is created from the host's resources, so the host has to come first. Using
        // declarations unwind in reverse, which disposes the loader before the host.
        using var loader = new ContentLoader(new ContentLoader.MainDepend(TemplateCatalogue.Create(host.Runtime.Resources)));
        Assert.Equal(LevelScenes.Count, loader.GetLevelCount());

        // The loader counts levels from 0, while LevelScenes.DataPath and LevelScenes.Name take
        // numbers from 1, so index 0 is compared with number 1 below.
        var first = loader.GetLevelContainer(0);
        host.Host.Step();

        var expected = host.Runtime.Resources.Load<LevelContainer>(LevelScenes.DataPath(1));
        Assert.Equal(expected.finish, first.finish);
        Assert.Equal(expected.boatPlace, first.boatPlace);
        var scene = host.Runtime.Scenes.GetSceneByName(LevelScenes.Name(1));
        Assert.NotNull(scene);
        var start = scene!.Find("Level/Ground/Start");
        Assert.NotNull(start);
        Assert.Equal(Layers.Ground, start!.Layer);
    }

    [Fact]
    public void A_level_without_blades_or_barrels_has_none_and_the_lists_hold_the_container_s_own_entries()
    {
        var friend = new LevelContainer.Friend { type = FriendType.girl, position = new Vector3(1, 0, 2) };
        var enemy = new LevelContainer.Enemy { type = EnemyType.big, position = new Vector3(3, 0, 4) };
        var bare = new LevelContainer
        {
            Friends = [friend],
            enemies = [enemy],
            finish = new Vector3(0, 0, 9),
            playerPlace = new Vector3(0, 0, 1),
            boatPlace = new Vector3(0, 0, 14),
            bonusCoins = 450,
        };

        var level = new Level(bare);

        // Arrays the container leaves null stay null in the level, so code that walks saws or
        // barrels has to check for null first.
        Assert.Null(level.saws);
        Assert.Null(level.barrels);
        Assert.Same(friend, Assert.Single(level.friends));
        Assert.Same(enemy, Assert.Single(level.enemies));
        Assert.Equal((new Vector3(0, 0, 9), new Vector3(0, 0, 1), new Vector3(0, 0, 14), 450),
            (level.finishPosiiton, level.playersPosiiton, level.boatPosition, level._bonusCoins));

        var saw = new LevelContainer.Saw { type = LandObstacleType.sawLay };
        var barrel = new LevelContainer.Barrel();
        bare.saws = [saw];
        bare.barrels = [barrel];
        // A second Level is built once the container has its blade and barrel; the first was made
        // while both arrays were still null.
        var armed = new Level(bare);
        Assert.Same(saw, Assert.Single(armed.saws!));
        Assert.Same(barrel, Assert.Single(armed.barrels!));
        // A new list each time: the level may change its own lists without touching the asset.
        armed.friends.Clear();
        Assert.Single(bare.Friends);
    }

    [Fact]
    public void A_level_file_that_leaves_out_saws_reads_as_none_not_as_empty()
    {
        using var host = new ContentHost(assetsDir: ContentHost.GameAssets);
        var first = host.Runtime.Resources.Load<LevelContainer>(LevelScenes.DataPath(1));
        // This rests on level one's data file leaving saws out: giving that level a blade makes
        // this test fail, and another level without blades must then be chosen.
        Assert.Null(first.saws);
        Assert.Null(new Level(first).saws);
    }

    /// <summary>A catalogue whose templates are named after their array position.</summary>
    private static TemplatesInfo Markers()
    {
        // The build callback does nothing, as these tests compare templates by name or identity.
        static Template T(string name) => new(name, _ => { });
        static Template[] Row(string prefix, int n) => Enumerable.Range(0, n).Select(i => T(prefix + i)).ToArray();
        // Each row is just long enough for the highest slot the index table test expects: friend2,
        // enemy5, body3, saw6 and skin10. A type that points at a further slot needs a longer row
        // here.
        return new TemplatesInfo
        {
            playerTemplate = T("player"),
            camera = T("camera"),
            friendTemplate = Row("friend", 3),
            enemyTemplate = Row("enemy", 6),
            bullet = T("bullet"),
            finish = T("finish"),
            playersBody = Row("body", 4),
            boat = T("boat"),
            saw = Row("saw", 7),
            barrel = T("barrel"),
            _skinContainer = new SkinContainer
            {
                skinConfig = Enumerable.Range(0, 11).Select(i => new SkinContainer.SkinConfig { skinTemplate = T("skin" + i) }).ToArray(),
            },
            viewTemplate = T("shop"),
            rateUsViewTemplate = T("rateUs"),
            gdprView = T("gdpr"),
        };
    }
}
