namespace Ostrel.Data;

/// <summary>Enemies left and coin bonus of the running level.</summary>
public class LevelDataCounter
{
    public int enemiesLeft;
    public int levelBonus;
}
