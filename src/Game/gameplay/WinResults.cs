/// <summary>
/// A level's result: enemies killed, coins (always 0), the bonus a win pays, and the level number.
/// A class so that each new result written to a cell notifies, even with the same numbers.
/// </summary>
public sealed class WinResults
{
    public int enemies;
    public int money;
    public int bonus;
    public int level;

    public WinResults(int enemies, int money, int bonus, int level)
    {
        this.enemies = enemies;
        this.money = money;
        this.bonus = bonus;
        this.level = level;
    }
}
