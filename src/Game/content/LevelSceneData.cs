namespace Ostrel.Content;

/// <summary>
/// The geometry of one level's scene (assets/LevelScenes/levelNN.json). Every piece is an axis-aligned box
/// whose "at" is the middle of the face it shares with the walkable surface: the top face for ground, the
/// bottom face for walls and props. Sizes are [width (X), height (Y), depth (Z)].
/// </summary>
public sealed class LevelSceneData
{
    /// <summary>What the level is called in the editor; not shown in the game.</summary>
    public string title = "";

    public WaterData water = new();

    /// <summary>Islands, walkways and piers (layer 8).</summary>
    public ScenePiece[] ground = [];

    /// <summary>Walls, fences and blocks (layer 10).</summary>
    public ScenePiece[] walls = [];

    /// <summary>Palms, rocks, crates and bushes.</summary>
    public ScenePiece[] props = [];
}
