using Engine.Core;
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel;

/// <summary>Turns the first tap of a level into PLAY, and signals the rate-us milestone 300 ms after every START that is still waiting for its first tap.</summary>
public class GamePm : BaseDisposable
{
    public record struct MainDepend(
        IReactiveCell<GameState> _gameState,
        IReadOnlyReactiveTrigger _onClick,
        ReactiveTrigger rateUsMileStoneReached);

    private readonly MainDepend _mainDepend;
    private GameState currenGameState;

    public GamePm(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        AddUnsafe(_mainDepend._gameState.Subscribe(GameStateReciever));
        AddUnsafe(_mainDepend._onClick.Subscribe(GetClick));
    }

    public void GetClick()
    {
        if (currenGameState == GameState.START) _mainDepend._gameState.Value = GameState.PLAY;
    }

    public async void RateUsTrigger()
    {
        await Wait.Milliseconds(300);
        // A player who tapped within those 300 ms is already playing: a popup now would cover a live
        // level and take the stick while the enemies go on. The offer waits for a later start.
        if (currenGameState != GameState.START) return;
        _mainDepend.rateUsMileStoneReached.Notify();
    }

    public void GameStateReciever(GameState state)
    {
        currenGameState = state;
        if (state == GameState.START) RateUsTrigger();
    }
}
