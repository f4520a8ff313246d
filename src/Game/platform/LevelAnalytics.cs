using System.Globalization;

namespace Ostrel.Platform;

/// <summary>
/// The level values that several analytics events share. The level index counts from 0 and never wraps;
/// the level count is the number of level assets (with none, the index itself is the number and the loop is 1).
/// </summary>
public static class LevelAnalytics
{
    /// <summary>The value of "level_diff".</summary>
    public const string Difficulty = "standart";

    /// <summary>The position of the level within the looped sequence, from 1.</summary>
    public static int LevelNumber(int levelIndex, int levelCount) =>
        levelCount == 0 ? levelIndex + 1 : levelIndex % levelCount + 1;

    /// <summary>The pass through the level sequence, from 1.</summary>
    public static int LevelLoop(int levelIndex, int levelCount) =>
        levelCount == 0 ? 1 : levelIndex / levelCount + 1;

    /// <summary>The progression name: the level index + 1 as decimal text, not wrapped.</summary>
    public static string ProgressionName(int levelIndex) => (levelIndex + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Appends "level_number", "level_name", "level_count", "level_diff" and "level_loop", in that order.
    /// <paramref name="levelCounter"/> is the count of level starts so far.
    /// </summary>
    public static EventParams AddLevelValues(this EventParams parameters, int levelIndex, int levelCount, int levelCounter)
    {
        int number = LevelNumber(levelIndex, levelCount);
        parameters.Add("level_number", number);
        parameters.Add("level_name", number);
        parameters.Add("level_count", levelCounter);
        parameters.Add("level_diff", Difficulty);
        parameters.Add("level_loop", LevelLoop(levelIndex, levelCount));
        return parameters;
    }
}
