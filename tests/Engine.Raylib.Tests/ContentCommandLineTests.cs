/*
 * Runs CommandLine.Run in process on a content folder given as its last argument, and compares the
 * messages word for word, so rewording a content check means changing the expected text here too.
 * A normal run reports a single problem on the error stream and in the log; a --check-content run
 * lists the problems on the output stream and puts only their count on the error stream. The
 * damage is done to a ContentFixture before the program starts, and the last test checks the
 * game's own assets, which must pass.
 */
using Engine.Resources;
using Game.Tests.Content;
using Ostrel.App;
using Ostrel.Content.Validation;
using RescueRun;

namespace Engine.Raylib.Tests;

/// <summary>The program's own answers to content: broken files stop a run before play, `--check-content` lists them all.</summary>
public sealed class ContentCommandLineTests
{
    /// <summary>
    /// One damage per row: the file, how it is damaged ("replace" a pattern, "delete" the file, "truncate"
    /// it to a number of characters, "empty" the folder), and the line the game must stop with.
    /// </summary>
    [Theory]
    [InlineData("truncated level", "Levels/level01.json", "truncate", "80", "", "Levels/level01.json: malformed at line 3, at enemies[0]: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed.")]
    [InlineData("wrong enum name", "Levels/level01.json", "replace", "\"simple\"", "\"Simple\"", "Levels/level01.json: malformed at line 3, at enemies[0].type: 'Simple' is not a value of EnemyType: simple, big, thrower, matreshka, smallThrowable, matreshkaHalf")]
    [InlineData("NaN", "Levels/level01.json", "replace", "\"hp\": 1,", "\"hp\": NaN,", "Levels/level01.json: malformed at line 3, at enemies[0].hp: 'N' is an invalid start of a value.")]
    [InlineData("number too big for its field", "Levels/level01.json", "replace", "\"bonusCoins\": 300", "\"bonusCoins\": 99999999999", "Levels/level01.json: malformed at line 10, at bonusCoins: the value is not a whole number from -2147483648 to 2147483647")]
    [InlineData("null list", "Levels/level01.json", "replace", "\"Friends\": \\[[^\\n]*\\],", "\"Friends\": null,", "Levels/level01.json: Friends: is null")]
    [InlineData("null entry", "Levels/level01.json", "replace", "\"Friends\": \\[[^\\n]*\\],", "\"Friends\": [ null ],", "Levels/level01.json: Friends[0]: must be an object, not null")]
    [InlineData("null where a value belongs", "LevelScenes/level01.json", "replace", "\"walls\": \\[[^\\n]*\\],", "\"walls\": null,", "LevelScenes/level01.json: walls: is null")]
    [InlineData("null inside a catalogue entry", "Catalogues/weapons.json", "replace", "\"icon\": \\{[^}]*\\}", "\"icon\": null", "Catalogues/weapons.json: weapomConfig[0].icon: is null")]
    [InlineData("entry without its place", "Levels/level01.json", "replace", ", \"position\": \\[4, 0, 4\\]", "", "Levels/level01.json: Friends[0].position: is missing")]
    [InlineData("empty list", "Levels/level01.json", "replace", "\"enemies\": \\[[^\\n]*\\],", "\"enemies\": [],", "Levels/level01.json: enemies: must not be empty (the level is won by its fights as well as its rescues)")]
    [InlineData("finish removed", "Levels/level01.json", "replace", "\"finish\": [^\\n]*\\n", "", "Levels/level01.json: finish: is missing")]
    [InlineData("position of 1e38", "Levels/level01.json", "replace", "\"playerPlace\": \\[0", "\"playerPlace\": [1e38", "Levels/level01.json: playerPlace: [1E+38, 0, -6] lies beyond the limit of 10000 units from the origin")]
    [InlineData("position of infinity", "Levels/level01.json", "replace", "\"finish\": \\[0", "\"finish\": [1e39", "Levels/level01.json: finish: [Infinity, 0, 7] is not made of finite numbers")]
    [InlineData("negative bonus", "Levels/level01.json", "replace", "\"bonusCoins\": 300", "\"bonusCoins\": -1", "Levels/level01.json: bonusCoins: -1 is outside 0..1000000")]
    [InlineData("player in the sea", "Levels/level01.json", "replace", "\"playerPlace\": \\[0, 0, -6\\]", "\"playerPlace\": [0, 0, -30]", "Levels/level01.json: playerPlace: [0, 0, -30] is not on open ground (over the water, or inside a wall or a prop)")]
    [InlineData("friend out of reach", "Levels/level01.json", "replace", "\\[4, 0, 4\\]", "[40, 0, 40]", "Levels/level01.json: Friends[0].position: [40, 0, 40] cannot be walked to from playerPlace")]
    [InlineData("finish out of reach", "Levels/level01.json", "replace", "\"finish\": \\[0, 0, 7\\]", "\"finish\": [0, 0, 30]", "Levels/level01.json: finish: [0, 0, 30] cannot be walked to from playerPlace")]
    [InlineData("no weapons", "Catalogues/weapons.json", "replace", "\"weapomConfig\": \\[.*\\]", "\"weapomConfig\": []", "Catalogues/weapons.json: weapomConfig: must not be empty (every weapon needs its entry)")]
    [InlineData("no skins", "Catalogues/skins.json", "replace", "\"skinConfig\": \\[.*\\]", "\"skinConfig\": []", "Catalogues/skins.json: skinConfig: must not be empty (every skin needs its entry)")]
    [InlineData("colour of six characters that are not hex digits", "Catalogues/skins.json", "replace", "\"#111111\"", "\"1e-400\"", "Catalogues/skins.json: malformed at line 7, at skinConfig[3].colors.accent: '1e-400' is not a colour (#rrggbb or #rrggbbaa)")]
    [InlineData("duplicate skin", "Catalogues/skins.json", "replace", "\"skin\": \"lee\"", "\"skin\": \"bond\"", "Catalogues/skins.json: skinConfig[3].skin: bond is listed twice (first at skinConfig[2])")]
    [InlineData("negative rate", "Catalogues/weapons.json", "replace", "\"rate\": \\d+", "\"rate\": -5", "Catalogues/weapons.json: weapomConfig[0].rate: -5 is outside 1..60000")]
    [InlineData("boat without seats", "Catalogues/boat.json", "replace", "\"seats\": \\[.*\\]", "\"seats\": []", "Catalogues/boat.json: seats: must not be empty (seat 0 is the player's)")]
    [InlineData("geometry size of 1e39", "LevelScenes/level01.json", "replace", "\"size\": \\[20", "\"size\": [1e39", "LevelScenes/level01.json: ground[0].size: [Infinity, 1, 20] is not made of finite numbers")]
    [InlineData("geometry without ground", "LevelScenes/level01.json", "replace", "\"ground\": \\[[^\\n]*\\],", "\"ground\": [],", "LevelScenes/level01.json: ground: must not be empty (the level needs ground to stand on)")]
    [InlineData("missing geometry", "LevelScenes/level02.json", "delete", "", "", "Levels/level02.json: has no geometry: LevelScenes/level02.json is missing")]
    [InlineData("missing level data", "Levels/level02.json", "delete", "", "", "LevelScenes/level02.json: has no level data: Levels/level02.json is missing")]
    [InlineData("ad fill that is no rule", "Catalogues/ads.json", "replace", "\"fill\": \"always\"", "\"fill\": \"sometimes\"", "Catalogues/ads.json: fill must be \"always\", \"never\" or \"flaky\", not \"sometimes\"")]
    [InlineData("ad unit of the wrong form", "Catalogues/ads.json", "replace", "\"rewardedAdUnitId\": \"[0-9a-f]+\"", "\"rewardedAdUnitId\": \"REWARDED\"", "Catalogues/ads.json: rewardedAdUnitId must be 16 lowercase hexadecimal digits")]
    [InlineData("empty levels folder", "Levels", "empty", "", "", "Levels: holds no level files (looked in {root}/Levels)")]
    public void Damaged_content_stops_the_game_before_play_with_one_line_naming_file_place_and_fault(string fault, string file, string how, string a, string b, string expected)
    {
        // Each row gets a fixture of its own, so the damage of one row cannot show up in the
        // result of another and each expected line has a single cause.
        using var content = new ContentFixture();
        // For "replace", a is a regular expression and b the new text, which is why brackets are
        // escaped in a only. Close values can end at different checks: 1e38 still fits a float and
        // is refused for lying beyond 10000 units, while 1e39 overflows to Infinity and is refused
        // as not finite.
        content.Damage(file, how, a, b);
        // The fixture's root is known only at run time, so a row that expects the path in its
        // message writes {root} in its place. The row for the empty levels folder is the one that
        // uses it.
        expected = expected.Replace("{root}", content.Root, StringComparison.Ordinal);
        // A data folder chosen by the test, so the run stays out of the user's own and its log can
        // be read back below.
        var data = Path.Combine(content.Root, "data");

        var error = new StringWriter();
        // This is the real game factory, not a stub, so the content is met as in a normal launch.
        // The limit of 5 frames ends a run that got past the damage; it would then fail on its
        // exit code instead of playing on.
        int code = CommandLine.Run(["--headless", "--max-frames", "5", "--data-dir", data], new StringWriter(), error, GameBuild.Create, content.Root);

        // Checked before the text, with the row's label and all of the error output in the
        // message, so a failure tells which damage it was and what the program said.
        Assert.True(code == 1, $"{fault}: exit code {code}, {error}");
        // Exactly one line may appear: a second message caused by the same damage, or a stack
        // trace, fails the row even when the expected line is among them.
        Assert.Equal("rescue-run: " + expected, Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // Compares whole lines of the log, not parts of them, so the entry must be just this
        // prefix and message with nothing before or after. The log has to be written even though
        // the game never starts to play.
        Assert.Contains("error: content: " + expected, File.ReadAllLines(Path.Combine(data, "log.txt")));
    }

    /// <summary>
    /// Damages four files at once to show that the check goes on after the first problem, where a
    /// normal run stops with one line.
    /// </summary>
    [Fact]
    public void Checking_the_content_prints_every_problem_in_order_and_fails()
    {
        using var content = new ContentFixture();
        // A rate of 0 is one below the least allowed, 1, so this also tests the lower edge of the
        // range. The bonus of -1 further down does the same for a range that starts at 0.
        content.Damage("Catalogues/weapons.json", "replace", "\"rate\": \\d+", "\"rate\": 0");
        content.Damage("Levels/level01.json", "replace", "\"enemies\": \\[[^\\n]*\\],", "\"enemies\": [],");
        content.Damage("Levels/level02.json", "replace", "\"bonusCoins\": 300", "\"bonusCoins\": -1");
        // Flattens the ground to a height of 0. The file can still be read, so the problem comes
        // from the check of its values and not from the parser.
        content.Damage("LevelScenes/level02.json", "replace", "\"size\": \\[20, 1, 20\\]", "\"size\": [20, 0, 20]");
        var output = new StringWriter();
        var error = new StringWriter();

        // The factory throws, so a check that tried to build a game would not get through to the
        // expected result.
        int code = CommandLine.Run(["--check-content"], output, error, _ => throw new InvalidOperationException("no game is started to check content"), content.Root);

        Assert.Equal(1, code);
        // Compares the whole list in order: the catalogue comes first, then the levels, and
        // level02's data before its geometry. A problem that is missing, extra or out of place
        // fails the test.
        Assert.Equal(
            [
                "Catalogues/weapons.json: weapomConfig[0].rate: 0 is outside 1..60000",
                "Levels/level01.json: enemies: must not be empty (the level is won by its fights as well as its rescues)",
                "Levels/level02.json: bonusCoins: -1 is outside 0..1000000",
                "LevelScenes/level02.json: ground[0].size: [20, 0, 20] must be above 0 and at most 1000 on every axis",
            ],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The error stream holds only the total, which must agree with the four lines above, and
        // the folder that was checked. The problems themselves stay on the output stream, where
        // they can be read apart from it.
        Assert.Equal($"rescue-run: 4 content problems found in {content.Root}", error.ToString().Trim());
        Assert.False(Directory.Exists(Path.Combine(content.Root, "data")), "checking content touched a data folder");
    }

    /// <summary>
    /// Guards the assets the game is played with: an edit to a level or a catalogue that breaks a
    /// rule fails here, and the failure message is the list of problems.
    /// </summary>
    [Fact]
    public void The_game_s_own_content_passes_the_check()
    {
        var output = new StringWriter();
        int code = CommandLine.Run(["--check-content"], output, new StringWriter(), GameBuild.Create, ContentFixture.GameAssets);
        Assert.True(code == 0, output.ToString());
        // Runs the same check directly to get its report, so the expected summary follows the
        // content and no count has to be kept up to date in this test.
        var report = ContentCheck.Run(new ResourceStore(ContentFixture.GameAssets));
        Assert.Equal($"rescue-run: content is sound: {report.Summary}", output.ToString().Trim());
        // Compares the number of levels checked with the number of level files on disk, so a file
        // the check passed over would be noticed even though nothing was reported about it.
        Assert.Equal(Directory.GetFiles(Path.Combine(ContentFixture.GameAssets, "Levels"), "*.json").Length, report.Levels);
    }
}
