/*
 * Checks the pace of the opening levels in two ways. One test reads the raw JSON of levels 1 to 10
 * and collects the type names it meets; the other runs the game with a player who does nothing
 * once play has begun.
 */
using System.Text.Json;
using Game.Tests.App;
using Ostrel;
using Ostrel.App;

namespace Game.Tests.Content;

public sealed class DifficultyCurveTests
{
    [Fact]
    public void Every_enemy_kind_every_blade_and_a_barrel_are_met_by_the_tenth_level()
    {
        var enemies = new HashSet<string>();
        var blades = new HashSet<string>();
        int barrels = 0;
        for (int n = 1; n <= 10; n++)
        {
            var level = LevelFile.Data(n);
            foreach (var e in level.GetProperty("enemies").EnumerateArray()) enemies.Add(e.GetProperty("type").GetString()!);
            // Saws and barrels may be left out of a level, so they are tried first; enemies is
            // required, and GetProperty throws without it.
            if (level.TryGetProperty("saws", out var saws)) foreach (var s in saws.EnumerateArray()) blades.Add(s.GetProperty("type").GetString()!);
            if (level.TryGetProperty("barrels", out var b)) barrels += b.GetArrayLength();
        }
        // Halves come out of a split doll and small ones are thrown in play; neither is placed.
        var placed = Enum.GetNames<EnemyType>().Where(t => t is not (nameof(EnemyType.matreshkaHalf) or nameof(EnemyType.smallThrowable)));
        // Except leaves the kinds no level uses, compared by exact, case-sensitive name.
        Assert.Empty(placed.Except(enemies));
        Assert.Empty(Enum.GetNames<LandObstacleType>().Except(blades));
        Assert.True(barrels > 0);
    }

    [Fact]
    public void The_first_level_cannot_be_lost_by_standing_still_for_five_seconds()
    {
        using var run = new GameRun(options: new GameLaunchOptions());
        run.Start(30);
        run.Runtime.Input.Submit();
        // Waits for PLAY first, so the five seconds are all spent in the fight.
        Assert.True(run.Host.StepUntil(() => run.Root._gameState.Value == GameState.PLAY, 120));
        run.Host.StepSeconds(5);

        Assert.Equal(GameState.PLAY, run.Root._gameState.Value);
        Assert.True(run.Root.Game!.Fight!.PlayerEntity!.Pm.Alive);
    }
}
