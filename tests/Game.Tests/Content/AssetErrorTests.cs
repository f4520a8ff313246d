/*
 * Checks that a malformed content file is refused with an AssetException whose message is a single
 * line, starts with the file's path and says what is wrong. Each test writes small files into a
 * temporary folder and loads them through a ResourceStore, without starting the game.
 */
using Engine.Resources;
using Ostrel.Content;

namespace Game.Tests.Content;

public class AssetErrorTests
{
    /// <summary>
    /// Each row pairs a broken text with a fragment the message must contain. The last one has a
    /// valid bonusCoins beside the misspelt bonusCoin: an unknown key is an error even when the
    /// right one is there.
    /// </summary>
    [Theory]
    [InlineData("""{ "Friends": [ { "type": "simple", "position": [1, 0 """, "line")]
    [InlineData("""{ "playerPlace": [1, 2] }""", "three numbers")]
    [InlineData("""{ "playerPlace": [1, 2, 3, 4] }""", "three numbers")]
    [InlineData("""{ "playerPlace": { "X": 1, "Y": 0, "Z": 2 } }""", "[x, y, z]")]
    [InlineData("""{ "enemies": [ { "type": "dragon", "position": [0, 0, 20] } ] }""", "'dragon' is not a value of EnemyType: simple, big, thrower")]
    [InlineData("""{ "saws": [ { "type": "saw", "position": [0, 0, 5], "rotation": "left" } ] }""", "yaw")]
    [InlineData("""{ "bonusCoins": 300, "bonusCoin": 5 }""", "bonusCoin")]
    public void A_broken_level_file_fails_in_one_line_that_names_it(string text, string mentions)
    {
        using var host = new ContentHost(assetsDir: null);
        var assets = host.NewTempDir();
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        // This file loads, so the error has to name the second file and not merely the folder.
        File.WriteAllText(Path.Combine(assets, "Levels", "level01.json"), """{ "bonusCoins": 300 }""");
        File.WriteAllText(Path.Combine(assets, "Levels", "level02.json"), text);
        var store = new ResourceStore(assets);

        var error = Assert.Throws<AssetException>(() => store.LoadAll<LevelContainer>("Levels"));

        Assert.StartsWith("Levels/level02.json: ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Contains(mentions, error.Message);
    }

    [Fact]
    public void A_bad_colour_in_a_scene_file_fails_in_one_line_that_names_it()
    {
        using var host = new ContentHost(assetsDir: null);
        var assets = host.NewTempDir();
        Directory.CreateDirectory(Path.Combine(assets, "LevelScenes"));
        // The raw string drops its common indent, and the bad colour stands on the third line of
        // the text, which is the line the message must give.
        File.WriteAllText(Path.Combine(assets, "LevelScenes", "level07.json"), """
            {
              "ground": [
                { "name": "Start", "at": [0, 0, 0], "size": [16, 1, 14], "color": "sandy" }
              ]
            }
            """);

        var error = Assert.Throws<AssetException>(() => new ResourceStore(assets).Load<LevelSceneData>("LevelScenes/level07"));

        Assert.StartsWith("LevelScenes/level07.json: malformed at line 3", error.Message);
        Assert.Contains("'sandy' is not a colour", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }
}
