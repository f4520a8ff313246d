using Ostrel.Data;
using Ostrel.External;

namespace Ostrel.UI;

/// <summary>
/// Follows the enemies left in the running level and turns them into the killed fraction shown by the
/// bar, and, when the level is finished, into its result: enemies killed and the bonus they earn.
/// The reference for 100 % is the first non-zero count received while counting is on.
/// </summary>
public class EnemyProgressBarPM : BaseDisposable
{
    public record struct MainDepend(
        IReadOnlyReactiveCell<GameState> gameState,
        IReadOnlyReactiveCell<LevelDataCounter> levelDataCounter,
        ReactiveCell<float> fillPersantage,
        ReactiveCell<WinResults> winResults);

    private readonly MainDepend _mainDepend;
    private float startCount;
    private bool newLevel;
    private bool active;
    private float percentage;
    private int tmpLeft;

    public EnemyProgressBarPM(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        newLevel = true;
        AddUnsafe(_mainDepend.gameState.Subscribe(GameStateReciever));
        AddUnsafe(_mainDepend.levelDataCounter.Subscribe(Counting));
    }

    public void Counting(LevelDataCounter counter)
    {
        if (!active || counter == null) return;
        int left = counter.enemiesLeft;
        if (left != 0 && newLevel)
        {
            startCount = left;
            newLevel = false;
            _mainDepend.fillPersantage.Value = 0f;
            return;
        }
        if (left == 0 && newLevel) return;
        tmpLeft = left;
        percentage = (startCount - left) / startCount;
        _mainDepend.fillPersantage.Value = percentage;
    }

    public void GameStateReciever(GameState state)
    {
        switch (state)
        {
            case GameState.PLAY:
                active = true;
                break;
            case GameState.FINISH:
                // Float arithmetic on purpose: 0.2 of 50 must pay 10, not 11.
                float share = percentage * (_mainDepend.levelDataCounter.Value?.levelBonus ?? 0);
                int bonus = (int)MathF.Ceiling(share);
                int enemies = (int)MathF.Ceiling(startCount - tmpLeft);
                newLevel = true;
                _mainDepend.winResults.Value = new WinResults(enemies, 0, bonus, 0);
                startCount = 0;
                active = false;
                break;
        }
    }
}
