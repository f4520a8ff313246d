using System.Numerics;

namespace Ostrel.Content;

/// <summary>
/// The record of one prepared level, made from its <see cref="LevelContainer"/>. The lists hold the
/// container's own entries; <see cref="saws"/> and <see cref="barrels"/> are null when the level has none.
/// </summary>
public sealed class Level
{
    public List<LevelContainer.Friend> friends;
    public List<LevelContainer.Enemy> enemies;
    public List<LevelContainer.Saw>? saws;
    public List<LevelContainer.Barrel>? barrels;
    public float _enemySpeed;
    public Vector3 finishPosiiton;
    public Vector3 playersPosiiton;
    public Vector3 boatPosition;
    public int _bonusCoins;

    public Level(LevelContainer container)
    {
        friends = new List<LevelContainer.Friend>(container.Friends);
        enemies = new List<LevelContainer.Enemy>(container.enemies);
        finishPosiiton = container.finish;
        playersPosiiton = container.playerPlace;
        boatPosition = container.boatPlace;
        if (container.saws != null) saws = new List<LevelContainer.Saw>(container.saws);
        if (container.barrels != null) barrels = new List<LevelContainer.Barrel>(container.barrels);
        _bonusCoins = container.bonusCoins;
    }
}
