/*
 * Runs the content check over a small set of game files, damaged or rebuilt on disk by each test,
 * and compares the problems it reports word for word. The first tests cover limits, byte order
 * marks, several faults in one file and blades that block the hero's way. The next ones cover
 * checks begun ahead of time with Begin and answered by Run, including the verdict a sound check
 * keeps in a data folder and when it may be reused. The last starts a headless game to see that
 * levels and geometry are paired by name.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Resources;
using Ostrel.App;
using Ostrel.Content.Validation;

namespace Game.Tests.Content;

public class ContentCheckTests
{
    /// <summary>Each list of the fixture's level filled to one past its limit (with what it already holds): the check names the limit.</summary>
    [Theory]
    [InlineData("Levels/level01.json", "enemies", "{ \"type\": \"simple\", \"position\": [2, 0, 2] }", LevelRules.MaxEnemies, 1, "Levels/level01.json: enemies: holds 401 enemies, more than the 400 a level may have")]
    [InlineData("Levels/level01.json", "Friends", "{ \"type\": \"simple\", \"position\": [4, 0, 4] }", LevelRules.MaxFriends, 1, "Levels/level01.json: Friends: holds 41 friends, more than the 40 a level may have")]
    [InlineData("Levels/level01.json", "saws", "{ \"type\": \"spikes\", \"position\": [6, 0, 6] }", LevelRules.MaxHazards, 1, "Levels/level01.json: saws: with barrels holds 201 hazards, more than the 200 a level may have")]
    [InlineData("LevelScenes/level01.json", "walls", "{ \"at\": [9, 0, 9], \"size\": [1, 1, 1] }", GeometryRules.MaxPieces, 3, "LevelScenes/level01.json: ground: with walls and props holds 2001 pieces, more than the 2000 a level may have")]
    public void A_level_with_more_of_anything_than_its_limit_is_refused_at_the_check(string file, string list, string item, int limit, int already, string expected)
    {
        using var content = new ContentFixture();
        // The new items go in front of those already in the list, and the total lands exactly one
        // over the limit. For enemies that is 400 + 1 - 1 = 400 added to the one present, so 401;
        // for walls 2000 + 1 - 3 = 1998 added to three pieces already counted, so 2001.
        content.Replace(file, $"\"{list}\": \\[", $"\"{list}\": [ {string.Join(", ", Enumerable.Repeat(item, limit + 1 - already))}, ");

        var report = ContentCheck.Run(new ResourceStore(content.Root));

        // Only the limit's own line is looked for, so other problems the crowded level may bring
        // do not matter here.
        Assert.Contains(expected, report.Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void Files_that_begin_with_a_byte_order_mark_are_read_as_any_other()
    {
        using var content = new ContentFixture();
        // The three bytes are the UTF-8 byte order mark, put before otherwise unchanged contents.
        // A level, a geometry and a catalogue file are each covered.
        foreach (var file in new[] { "Levels/level01.json", "LevelScenes/level01.json", "Catalogues/shop.json" })
            File.WriteAllBytes(content.PathOf(file), [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(content.PathOf(file))]);

        var report = ContentCheck.Run(new ResourceStore(content.Root));

        Assert.True(report.IsSound, string.Join("\n", report.Problems));
    }

    [Fact]
    public void A_file_that_does_not_load_still_has_its_other_problems_listed()
    {
        using var content = new ContentFixture();
        // The capital letter alone makes the enemy type unknown, which stops the file from
        // loading. The missing finish below is a separate fault in the same file, and must be
        // reported despite the first.
        content.Damage("Levels/level01.json", "replace", "\"simple\"", "\"Simple\"");
        content.Damage("Levels/level01.json", "replace", "\"finish\": [^\\n]*\\n", "");

        var report = ContentCheck.Run(new ResourceStore(content.Root));

        // The whole list is compared, so the order counts and any further problem fails the test.
        Assert.Equal(
            [
                "Levels/level01.json: malformed at line 3, at enemies[0].type: 'Simple' is not a value of EnemyType: simple, big, thrower, matreshka, smallThrowable, matreshkaHalf",
                "Levels/level01.json: finish: is missing",
            ],
            report.Problems.Select(p => p.ToString()));
    }

    /// <summary>
    /// Two islands joined by one bridge (3 wide unless the row says: x from -1.5 to 1.5, z from 10 to 18), the friend and
    /// the finish on the far one; each row puts blades on the bridge and names the lines the check must give (none: the
    /// level is sound).
    /// </summary>
    [Theory]
    [InlineData("spikes leaving a strip narrower than the hero", 3f, """{ "type": "spikesStatic", "position": [0.25, 0, 14], "rotation": 0 }""",
        "Levels/level01.json: Friends[0].position: [0, 0, 30] cannot be walked to from playerPlace past the blades: saws[0] (spikesStatic) at [0.25, 0, 14] leaves no lane 1.1 wide for the hero|" +
        "Levels/level01.json: finish: [0, 0, 34] cannot be walked to from playerPlace past the blades: saws[0] (spikesStatic) at [0.25, 0, 14] leaves no lane 1.1 wide for the hero")]
    [InlineData("the same spikes leaving a lane wider than the hero", 3f, """{ "type": "spikesStatic", "position": [1.5, 0, 14], "rotation": 0 }""", "")]
    [InlineData("two spikes that leave a lane each alone but none together", 3f,
        """{ "type": "spikes", "position": [-1.2, 0, 13], "rotation": 0 }, { "type": "spikesStatic", "position": [1.2, 0, 15], "rotation": 0 }""",
        "Levels/level01.json: Friends[0].position: [0, 0, 30] cannot be walked to from playerPlace past the blades: saws[0] (spikes) at [-1.2, 0, 13] and saws[1] (spikesStatic) at [1.2, 0, 15] leave no lane 1.1 wide for the hero|" +
        "Levels/level01.json: finish: [0, 0, 34] cannot be walked to from playerPlace past the blades: saws[0] (spikes) at [-1.2, 0, 13] and saws[1] (spikesStatic) at [1.2, 0, 15] leave no lane 1.1 wide for the hero")]
    [InlineData("a saw across the only way", 3f, """{ "type": "saw", "position": [0, 0, 14], "rotation": 0 }""",
        "Levels/level01.json: Friends[0].position: [0, 0, 30] cannot be walked to from playerPlace past the blades: saws[0] (saw) at [0, 0, 14] leaves no lane 1.1 wide for the hero|" +
        "Levels/level01.json: finish: [0, 0, 34] cannot be walked to from playerPlace past the blades: saws[0] (saw) at [0, 0, 14] leaves no lane 1.1 wide for the hero")]
    [InlineData("a saw turned along the bridge, leaving a lane beside it", 3f, """{ "type": "sawStatic", "position": [-1.2, 0, 14], "rotation": 90 }""", "")]
    [InlineData("a moving saw sliding across the lane", 3f, """{ "type": "sawMoveMid", "position": [0, 0, 14], "rotation": 0 }""", "")]
    [InlineData("a moving saw sliding along a bridge too narrow to get past it", 2.5f, """{ "type": "sawMoveMid", "position": [0, 0, 14], "rotation": 90 }""",
        "Levels/level01.json: Friends[0].position: [0, 0, 30] cannot be walked to from playerPlace past the blades: saws[0] (sawMoveMid) at [0, 0, 14] leaves no lane 1.1 wide for the hero anywhere on its slide|" +
        "Levels/level01.json: finish: [0, 0, 34] cannot be walked to from playerPlace past the blades: saws[0] (sawMoveMid) at [0, 0, 14] leaves no lane 1.1 wide for the hero anywhere on its slide")]
    [InlineData("a saw beside the friend, who is reached round it", 3f, """{ "type": "sawLay", "position": [0, 0, 27.5], "rotation": 0 }""", "")]
    public void Blades_that_leave_the_hero_no_lane_to_a_friend_or_the_finish_are_reported(string fault, float bridge, string saws, string expected)
    {
        using var content = new ContentFixture();
        // The near island spans z from -10 to 10, the bridge 10 to 18 and the far island 18 to 38,
        // so the bridge is the only way across. The width is written with the invariant culture
        // because a decimal comma would turn 2.5 into two array elements.
        File.WriteAllText(content.PathOf("LevelScenes/level01.json"), $$"""
            {
              "title": "Bridge",
              "ground": [
                { "name": "Near", "at": [0, 0, 0], "size": [20, 1, 20] },
                { "name": "Bridge", "at": [0, 0, 14], "size": [{{bridge.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 1, 8] },
                { "name": "Far", "at": [0, 0, 28], "size": [20, 1, 20] }
              ]
            }
            """);
        // Moves the fixture's friend to the far island; the finish follows below. Both then depend
        // on the bridge, which is why a blocked lane gives two problems, the friend's first.
        content.Replace("Levels/level01.json", "\\[4, 0, 4\\]", "[0, 0, 30]");
        content.Replace("Levels/level01.json", "\"finish\": \\[0, 0, 7\\]", "\"finish\": [0, 0, 34]");
        // Replaces the whole one-line list, so the row's blades are numbered from saws[0] as the
        // expected messages name them.
        content.Replace("Levels/level01.json", "\"saws\": \\[[^\\n]*\\],", $"\"saws\": [ {saws} ],");

        var report = ContentCheck.Run(new ResourceStore(content.Root));

        // The expected lines are joined with '|', and an empty string splits into none, which
        // stands for a sound level. SequenceEqual is used so that a failure can show the row's
        // name and the full report.
        Assert.True(expected.Split('|', StringSplitOptions.RemoveEmptyEntries).SequenceEqual(report.Problems.Select(p => p.ToString())), $"{fault}:\n  " + string.Join("\n  ", report.Problems));
    }

    [Fact]
    public async Task A_check_begun_at_start_never_answers_for_files_changed_after_it_began()
    {
        using var content = new ContentFixture();
        // The check has to finish on the untouched files before the change below, or it might read
        // the new value itself. The time limit turns a hang into a failure.
        await ContentCheck.Begin(content.Root).WaitAsync(TimeSpan.FromSeconds(30));
        content.Damage("Levels/level02.json", "replace", "\"bonusCoins\": 300", "\"bonusCoins\": -1");

        var report = ContentCheck.Run(new ResourceStore(content.Root));

        Assert.Equal(["Levels/level02.json: bonusCoins: -1 is outside 0..1000000"], report.Problems.Select(p => p.ToString()));
        // Asking again must give the same single problem: the early check's sound result may not
        // come back on a later call.
        Assert.True(ContentCheck.Run(new ResourceStore(content.Root)).Problems.Count == 1, "a later check of the same files answered otherwise");
    }

    /// <summary>A check begun with a data folder, as a program start does it, and taken as the game takes it.</summary>
    private static async Task<ContentReport> StartCheck(ContentFixture content, string data)
    {
        // Waits for the begun check to end before asking for its report, and names the same data
        // folder both times, as a kept verdict depends on it.
        await ContentCheck.Begin(content.Root, data).WaitAsync(TimeSpan.FromSeconds(30));
        return ContentCheck.Run(new ResourceStore(content.Root), data);
    }

    [Fact]
    public async Task A_start_over_the_files_a_sound_check_passed_takes_its_kept_verdict()
    {
        using var content = new ContentFixture();
        var data = Directory.CreateDirectory(content.PathOf("data")).FullName;

        // The first start finds an empty data folder and must do the full check; the second finds
        // the verdict that check left.
        var first = await StartCheck(content, data);
        var later = await StartCheck(content, data);

        Assert.True(first.IsSound && !first.Kept, string.Join("; ", first.Problems));
        Assert.True(File.Exists(Path.Combine(data, ContentVerdict.FileName)), "a sound check left no verdict");
        Assert.True(later.IsSound && later.Kept, "the later start checked again");
        // A kept report must still carry the counts of the check that earned it.
        Assert.Equal((first.Levels, first.Files), (later.Levels, later.Files));
    }

    [Theory]
    [InlineData("a check that names no folder, as --check-content", false)]
    [InlineData("a game in another folder", true)]
    public async Task A_kept_verdict_answers_only_a_game_in_the_folder_it_was_kept_in(string who, bool otherFolder)
    {
        using var content = new ContentFixture();
        var data = Directory.CreateDirectory(content.PathOf("data")).FullName;
        // Leaves a verdict in the data folder, so that there is one to be wrongly reused below.
        Assert.True((await StartCheck(content, data)).IsSound, who);

        // The begun check names the folder that holds the verdict, while the question below names
        // another folder or none. The answer prepared here must therefore not be handed over.
        await ContentCheck.Begin(content.Root, data).WaitAsync(TimeSpan.FromSeconds(30));
        var report = ContentCheck.Run(new ResourceStore(content.Root), otherFolder ? content.PathOf("other") : null);

        // Soundness alone would not tell the two cases apart; Kept shows whether the files were
        // really checked.
        Assert.True(report.IsSound && !report.Kept, who);
    }

    /// <summary>
    /// One change per row after a sound check left its verdict: the next start must check again and find what is
    /// there (no row's expected problem: the files are sound, but the verdict was not this build's).
    /// </summary>
    [Theory]
    [InlineData("a value changed, same size", "Levels/level02.json", "\"bonusCoins\": 300", "\"bonusCoins\": 3e9", "Levels/level02.json: malformed at line 10, at bonusCoins: the value is not a whole number from -2147483648 to 2147483647")]
    [InlineData("a file removed", "LevelScenes/level02.json", "", "", "Levels/level02.json: has no geometry: LevelScenes/level02.json is missing")]
    [InlineData("a level added", "Levels/level03.json", "", "", "Levels/level03.json: has no geometry: LevelScenes/level03.json is missing")]
    [InlineData("a verdict of another build", "data/" + ContentVerdict.FileName, "", "", "")]
    public async Task A_kept_verdict_never_answers_for_other_files_or_another_build(string change, string file, string pattern, string replacement, string expected)
    {
        using var content = new ContentFixture();
        var data = Directory.CreateDirectory(content.PathOf("data")).FullName;
        Assert.True((await StartCheck(content, data)).IsSound, change);

        var path = content.PathOf(file);
        // The row's values choose the change. The verdict row has to be tested first: its pattern
        // is empty and its file exists, so it would otherwise be deleted. After that a pattern
        // means an edit, an existing file is removed, and a file not yet there is written as a
        // level without geometry.
        if (file.StartsWith("data/", StringComparison.Ordinal))
        {
            // The same content's hash with another build beside it.
            var words = File.ReadAllText(path).Split(' ');
            // Only the second word changes, and it keeps its length, so the rest of the verdict
            // still reads as before.
            words[1] = new string('0', words[1].Length);
            File.WriteAllText(path, string.Join(' ', words));
        }
        else if (pattern.Length > 0) content.Replace(file, pattern, replacement);
        else if (File.Exists(path)) File.Delete(path);
        else File.WriteAllText(path, ContentFixture.Level);

        // In the first row 300 and 3e9 are both three characters long, so the file's size gives
        // nothing away and only its contents do. 3e9 is 3000000000, above the largest whole number
        // allowed, 2147483647.
        var report = await StartCheck(content, data);

        Assert.False(report.Kept, change);
        string[] problems = expected.Length == 0 ? [] : [expected];
        Assert.Equal(problems, report.Problems.Select(p => p.ToString()));
        // One more start must give the same result: a check that found problems may not leave a
        // verdict that hides them next time.
        Assert.Equal(problems, (await StartCheck(content, data)).Problems.Select(p => p.ToString()));
    }

    [Fact]
    public void A_level_is_played_on_the_geometry_of_its_own_name_when_an_earlier_pair_is_missing()
    {
        using var content = new ContentFixture();
        // A third level told apart by its bonus and its ground's name; then the middle pair goes.
        File.WriteAllText(content.PathOf("Levels/level03.json"), ContentFixture.Level.Replace("\"bonusCoins\": 300", "\"bonusCoins\": 303"));
        // The ground's new name marks this geometry, as the bonus of 303 marks the level, so a
        // wrong pairing would show on either side.
        File.WriteAllText(content.PathOf("LevelScenes/level03.json"), ContentFixture.Geometry.Replace("\"Isle\"", "\"Third\""));
        File.Delete(content.PathOf("Levels/level02.json"));
        File.Delete(content.PathOf("LevelScenes/level02.json"));
        var data = Path.Combine(content.Root, "data");

        using var host = new HeadlessHost(new EngineOptions { DataDir = data, LogToConsole = false, AssetsDir = content.Root, Territory = static () => null }, GameBuild.Create(new GameLaunchOptions()));
        // The build list closes the gap: level03 follows level01 directly, and the missing pair
        // leaves no empty place.
        Assert.Equal(["Main", "level01", "level03"], host.Runtime.Scenes.BuildList.Select(s => s.Name));
        // The game's root has to be live before its content loader can be read, so a few frames
        // run first.
        host.Step(2);
        var loader = Ostrel.Root.LiveEntity!.Content;
        // Levels are counted from 0 here, so index 1 is the second one present, level03. A bonus
        // of 303 rather than 300 proves it.
        Assert.Equal(303, loader.GetLevelContainer(1).bonusCoins);
        host.Step(2);
        Assert.NotNull(host.Runtime.Scenes.GetSceneByName("level03"));
        // Finding the renamed ground object shows that the scene was built from level03's own
        // geometry, not merely given its name.
        Assert.Contains(host.Runtime.Scenes.GetSceneByName("level03")!.RootObjects, o => o.Transform.Find("Ground/Third") != null);
    }
}
