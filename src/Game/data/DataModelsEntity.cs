/*
 * Builds the DataModelsPM that holds the player-record logic; by the time the constructor returns,
 * the saved record is loaded, and later work is driven by the shared cells and events.
 */
using Ostrel.Content;
using Ostrel.External;

namespace Ostrel.Data;

/// <summary>Owns the player-data logic for the whole run.</summary>
public class DataModelsEntity : BaseDisposable
{
    /// <summary>
    /// Construction overwrites playerData, _levelIndex, levelCounter, shopCurrencyAmount and
    /// playerUpdate from the loaded record, so values set in them earlier are lost.
    /// </summary>
    public record struct MainDepend(
        IContent content,
        ReactiveCell<PlayerData> playerData,
        ReactiveCell<int> _levelIndex,
        ReactiveCell<int> levelCounter,
        ReactiveEvent<bool> saveGame,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveEvent<int>? coinsExchange,
        ReactiveCell<int> shopCurrencyAmount,
        ReactiveCell<Dictionary<string, string>> selectedProducts,
        ReactiveEvent<KeyValuePair<string, string>> itemUnlock,
        ReactiveCell<bool> isShown,
        ReactiveEvent<int> onRatingSet,
        ReactiveTrigger onRateUsCancel);

    private readonly MainDepend _mainDepend;
    private readonly DataModelsPM pm;

    public DataModelsEntity(MainDepend mainDepend)
    {
        _mainDepend = mainDepend;
        // Arguments match by position: _levelIndex, levelCounter and shopCurrencyAmount share one
        // type, so swapping them still compiles but mixes up the saved numbers.
        pm = AddUnsafe(new DataModelsPM(new DataModelsPM.MainDepend(
            _mainDepend.content,
            _mainDepend.playerData,
            _mainDepend._levelIndex,
            _mainDepend.levelCounter,
            _mainDepend.saveGame,
            _mainDepend.playerUpdate,
            _mainDepend.shopCurrencyAmount,
            _mainDepend.selectedProducts,
            _mainDepend.itemUnlock,
            _mainDepend.isShown,
            _mainDepend.onRatingSet,
            _mainDepend.onRateUsCancel)))!;
    }

    internal DataModelsPM Pm => pm;
}
