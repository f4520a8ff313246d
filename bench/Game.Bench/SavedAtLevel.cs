using System.Text.Json;

namespace Game.Bench;

/// <summary>A data folder whose store holds a game saved at the start of a given level, past the first start.</summary>
public static class SavedAtLevel
{
    /// <summary>Creates <paramref name="dir"/> with a store that starts the game at <paramref name="level"/> (counted from 1).</summary>
    public static void Write(string dir, int level)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["firstStart"] = 1,
            ["saved"] = $"{{\"level\":{level - 1},\"levelCounter\":{level - 1},\"coins\":0,\"skin\":0,\"weapon\":0}}",
        }));
    }
}
