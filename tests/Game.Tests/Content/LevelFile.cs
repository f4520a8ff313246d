using System.Text.Json;

namespace Game.Tests.Content;

/// <summary>A level data file as authored (comments and trailing commas allowed), read from beside the tests.</summary>
internal static class LevelFile
{
    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonElement Data(int number) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Levels", $"level{number:00}.json")), Lenient).RootElement;
}
