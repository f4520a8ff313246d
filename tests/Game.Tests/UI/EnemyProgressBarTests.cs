/*
 * Checks how EnemyProgressBarPM turns the count of enemies left into a bar fraction and, at the
 * finish, into a result. Bar wires it to four cells: the tests write the game state and the
 * counter, and it writes the fraction and the results. Counts before PLAY are ignored; the first
 * one after it becomes the reference, and from then on the fraction is (reference - left) /
 * reference. FINISH writes the enemies killed since the reference and the bonus scaled by the
 * fraction, rounded up. Order matters, so the levels are given as lists of steps played one by
 * one.
 */
using Ostrel.Data;
using Ostrel.External;
using Ostrel.UI;

namespace Game.Tests.UI;

public class EnemyProgressBarTests
{
    /// <summary>One step of a level: a game state, or the enemies left after a change of the count.</summary>
    public readonly record struct Step(GameState? State, int? Left, float? Fill = null)
    {
        /// <summary>
        /// The + binds tighter than ??, so a state step prints only its name, and the expected fill
        /// is added only to a count.
        /// </summary>
        public override string ToString() => State?.ToString() ?? $"{Left} left" + (Fill is float f ? $" -> {f}" : "");
    }

    private static Step S(GameState state) => new(state, null);

    /// <summary>
    /// A null fill means the bar isn't checked after this step.
    /// </summary>
    private static Step Left(int left, float? fill = null) => new(null, left, fill);

    // Enemies 11 → 0, one per kill, each expecting the bar's fraction.
    private static IEnumerable<Step> Kills(int from, int to, int reference)
    {
        // Both ends are included: Kills(9, 6, 10) yields 9, 8, 7, 6 with 0.1, 0.2, 0.3, 0.4.
        for (int left = from; left >= to; left--) yield return Left(left, (reference - left) / (float)reference);
    }

    /// <summary>
    /// Each row holds a name, the steps, the level's bonus, then the enemies and bonus expected in
    /// the result. In the second row 10 is the reference and 8 are left, so 2 enemies and 0.2 * 50
    /// = 10. In the last row no kill came before giving up, so 11 becomes the reference and one
    /// kill pays 22 / 11 = 2.
    /// </summary>
    public static TheoryData<string, Step[], int, int, int> Levels => new()
    {
        {
            "eleven enemies all killed: the first kill is the 0 % reference, the sixth 50 %, the last 100 %",
            [Left(11), S(GameState.START), S(GameState.PLAY), Left(10, 0f), .. Kills(9, 6, 10), Left(5, 0.5f), .. Kills(4, 1, 10), Left(0, 1f), S(GameState.OnBOAT), S(GameState.FINISH)],
            50, 10, 50
        },
        {
            "three of eleven killed with a bonus of 50 pay 10 for 2 enemies",
            [Left(11), S(GameState.START), S(GameState.PLAY), Left(10, 0f), Left(9, 0.1f), Left(8, 0.2f), S(GameState.OnBOAT), S(GameState.FINISH)],
            50, 2, 10
        },
        {
            "a revive keeps the reference and the fraction",
            [Left(11), S(GameState.START), S(GameState.PLAY), Left(10, 0f), Left(9, 0.1f), S(GameState.PREGAMEOVER), S(GameState.PLAY), Left(8, 0.2f), S(GameState.FINISH)],
            50, 2, 10
        },
        {
            "a replay after giving up with a kill keeps the reference: the starting count reads -10 %, the first kill 0 %",
            [Left(11), S(GameState.START), S(GameState.PLAY), Left(10, 0f), Left(9, 0.1f), S(GameState.PREGAMEOVER),
             Left(11, -0.1f), S(GameState.START), S(GameState.PLAY), Left(10, 0f), Left(9, 0.1f), Left(8, 0.2f), S(GameState.FINISH)],
            50, 2, 10
        },
        {
            "a replay after giving up without a kill takes the starting count as the reference",
            [Left(11), S(GameState.START), S(GameState.PLAY), S(GameState.PREGAMEOVER),
             Left(11, 0f), S(GameState.START), S(GameState.PLAY), Left(10, 1 / 11f), S(GameState.FINISH)],
            22, 1, 2
        },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bar_follows_the_kills_and_the_finish_writes_the_result(string level, Step[] steps, int levelBonus, int enemies, int bonus)
    {
        var (state, counter, fill, results, pm) = Bar();
        using var _ = pm;
        foreach (var step in steps)
        {
            // Each step writes one cell only, as a state change and a count change reach the bar
            // separately.
            if (step.State is GameState s) state.Value = s;
            else counter.Value = new LevelDataCounter { enemiesLeft = step.Left!.Value, levelBonus = levelBonus };
            // Checked right after the write, so the bar has to follow within the same call.
            if (step.Fill is float expected) Assert.True(MathF.Abs(expected - fill.Value) < 1e-6f, $"{level}: at {step} the bar reads {fill.Value}");
        }
        // Money and level stay at zero; only enemies and bonus are filled in here.
        Assert.Equal((enemies, 0, bonus, 0), (results.Value.enemies, results.Value.money, results.Value.bonus, results.Value.level));
    }

    [Fact]
    public void Counts_before_play_and_after_a_finish_are_ignored_and_a_lone_enemy_after_a_finish_keeps_the_old_result()
    {
        var (state, counter, fill, results, pm) = Bar();
        using var _ = pm;
        state.Value = GameState.PLAY;
        // 10 becomes the reference, then 9 and 8 bring the bar to 0.1 and 0.2.
        foreach (var left in new[] { 10, 9, 8 }) counter.Value = new LevelDataCounter { enemiesLeft = left, levelBonus = 50 };
        state.Value = GameState.FINISH;
        counter.Value = new LevelDataCounter { enemiesLeft = 1, levelBonus = 40 }; // the next level's count, while off
        // The count of 1 came after FINISH, so the bar still shows the last fraction of the level
        // before.
        Assert.Equal(0.2f, fill.Value, 5);

        // Play starts again, now without a reference, while the fraction and the last count are
        // still those of the level before.
        state.Value = GameState.START;
        state.Value = GameState.PLAY;
        counter.Value = new LevelDataCounter { enemiesLeft = 0, levelBonus = 40 }; // its only kill: no reference, no change
        Assert.Equal(0.2f, fill.Value, 5);
        state.Value = GameState.FINISH;
        // fraction 0.2 and 8 left from before, with no reference: ceiling(0 - 8) and ceiling(0.2 * 40)
        Assert.Equal((-8, 8), (results.Value.enemies, results.Value.bonus));
    }

    /// <summary>
    /// Returns the two inputs, the two outputs and the object under test, which the caller must
    /// dispose. The state starts at NONE, so counts are ignored until a test sets PLAY.
    /// </summary>
    private static (ReactiveCell<GameState>, ReactiveCell<LevelDataCounter>, ReactiveCell<float>, ReactiveCell<WinResults>, EnemyProgressBarPM) Bar()
    {
        var state = new ReactiveCell<GameState>(GameState.NONE);
        var counter = new ReactiveCell<LevelDataCounter>(new LevelDataCounter());
        var fill = new ReactiveCell<float>(0f);
        var results = new ReactiveCell<WinResults>(new WinResults(0, 0, 0, 0));
        var pm = new EnemyProgressBarPM(new EnemyProgressBarPM.MainDepend(state, counter, fill, results));
        return (state, counter, fill, results, pm);
    }
}
