using System.Text.RegularExpressions;

namespace Game.Tests.Content;

/// <summary>
/// A throw-away assets folder: the game's own catalogues and two small levels of the tests' own
/// (level01 and level02, one island each), sound until a test damages them.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    public const string Level = """
        {
          "Friends": [ { "type": "pinkHat", "position": [4, 0, 4] } ],
          "enemies": [ { "type": "simple", "speed": 11, "hp": 1, "position": [-4, 0, 6] } ],
          "saws": [ { "type": "saw", "position": [0, 0, 2], "rotation": 0 } ],
          "enemySpeed": 11,
          "hp": 1,
          "finish": [0, 0, 7],
          "playerPlace": [0, 0, -6],
          "boatPlace": [0, 0, 14],
          "bonusCoins": 300
        }
        """;

    public const string Geometry = """
        {
          "title": "Test isle",
          "ground": [ { "name": "Isle", "at": [0, 0, 0], "size": [20, 1, 20] } ],
          "walls": [ { "name": "Wall", "at": [6, 0, -6], "size": [1, 1.5, 4] } ],
          "props": [ { "kind": "palm", "at": [-6, 0, -6] } ]
        }
        """;

    public ContentFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "rescue-run-content-" + Guid.NewGuid().ToString("N"));
        var catalogues = Path.Combine(Root, "Catalogues");
        Directory.CreateDirectory(catalogues);
        foreach (var file in Directory.GetFiles(Path.Combine(GameAssets, "Catalogues"), "*.json"))
            File.Copy(file, Path.Combine(catalogues, Path.GetFileName(file)));
        Directory.CreateDirectory(Path.Combine(Root, "Levels"));
        Directory.CreateDirectory(Path.Combine(Root, "LevelScenes"));
        foreach (var name in new[] { "level01", "level02" })
        {
            File.WriteAllText(Path.Combine(Root, "Levels", name + ".json"), Level);
            File.WriteAllText(Path.Combine(Root, "LevelScenes", name + ".json"), Geometry);
        }
    }

    /// <summary>The game's assets as copied beside the tests.</summary>
    public static string GameAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>Replaces the first match of a pattern in a file; the pattern must match.</summary>
    public void Replace(string file, string pattern, string replacement)
    {
        var text = File.ReadAllText(PathOf(file));
        // Singleline lets a dot match line breaks too, so one pattern can span several lines of
        // JSON.
        var regex = new Regex(pattern, RegexOptions.Singleline);
        // Regex.Replace returns the text unchanged when nothing matches, so without this check a
        // test would carry on with an undamaged file.
        Assert.True(regex.IsMatch(text), $"the fixture's {file} has nothing matching {pattern}");
        File.WriteAllText(PathOf(file), regex.Replace(text, replacement, 1));
    }

    /// <summary>Damages one file: "replace" the first match of pattern <paramref name="a"/> with <paramref name="b"/>, "delete" it, "truncate" it to <paramref name="a"/> characters, or "empty" a folder.</summary>
    public void Damage(string file, string how, string a, string b)
    {
        switch (how)
        {
            case "replace":
                Replace(file, a, b);
                break;
            case "delete":
                File.Delete(PathOf(file));
                break;
            case "truncate":
                var text = File.ReadAllText(PathOf(file));
                File.WriteAllText(PathOf(file), text[..int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)]);
                break;
            case "empty":
                foreach (var f in Directory.GetFiles(PathOf(file))) File.Delete(f);
                break;
            default:
                throw new ArgumentException($"no such damage: {how}");
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
