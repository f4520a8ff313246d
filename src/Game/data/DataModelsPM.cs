using System.Text.Json;
using Engine;
using Ostrel.Content;
using Ostrel.External;
using Ostrel.Platform;

namespace Ostrel.Data;

/// <summary>
/// Loads the saved player record into the shared cells, follows coins and the chosen shop products,
/// equips the player and writes the record back when a save is asked for.
/// </summary>
public class DataModelsPM : BaseDisposable
{
    public const string SavedKey = "saved";

    /// <summary>Where an unreadable saved record is kept, so that nothing is lost.</summary>
    public const string DamagedKey = "saved.damaged";

    private static readonly JsonSerializerOptions StoredForm = new() { IncludeFields = true };

    public record struct MainDepend(
        IContent content,
        ReactiveCell<PlayerData> playerData,
        ReactiveCell<int> _levelIndex,
        ReactiveCell<int> levelCounter,
        ReactiveEvent<bool> saveGame,
        ReactiveCell<PlayerUpdate> playerUpdate,
        ReactiveCell<int> shopCurrencyAmount,
        ReactiveCell<Dictionary<string, string>> selectedProducts,
        ReactiveEvent<KeyValuePair<string, string>> itemUnlock,
        ReactiveCell<bool> isShown,
        ReactiveEvent<int> onRatingSet,
        ReactiveTrigger onRateUsCancel);

    private readonly MainDepend _mainDepend;
    private readonly List<WeaponContainer.WaeponConfig> AllWeapons;
    private PlayerData _localPlayerData = null!;
    private WeaponContainer wp = null!;
    private bool subscribed;
    private readonly AnalyticsReporter reporter;

    public DataModelsPM(MainDepend mainDepend)
    {
        AllWeapons = new List<WeaponContainer.WaeponConfig>();
        _mainDepend = mainDepend;
        reporter = AnalyticsReporter.Instance;

        LoadPlayerData();
        AllWeapons.AddRange(wp.weapomConfig);

        AddUnsafe(_mainDepend.saveGame.SubscribeWithSkip(SavaData));
        _mainDepend.playerUpdate.Value = new PlayerUpdate(ChooseWeapon(_localPlayerData.weapon), _localPlayerData.skin);
        AddUnsafe(_mainDepend.shopCurrencyAmount.Subscribe(CoinsOpetation));
        AddUnsafe(_mainDepend.isShown.Subscribe(CloseShop));
        AddUnsafe(_mainDepend.itemUnlock.SubscribeWithSkip(ItemUnlock));
        AddUnsafe(_mainDepend.onRatingSet.SubscribeWithSkip(SendEventRateUs));
        AddUnsafe(_mainDepend.onRateUsCancel.Subscribe(() => SendEventRateUs(0)));
    }

    /// <summary>The stored form of a record: compact JSON, members in declared order, enumerations as integers.</summary>
    public static string Serialize(PlayerData data) => JsonSerializer.Serialize(data, StoredForm);

    private static SettingsStore Store => EngineRuntime.Current.Store;

    private static DebugLog Log => EngineRuntime.Current.Log;

    private void LoadPlayerData()
    {
        wp = _mainDepend.content.GetWeapon();
        var saveData = Store.GetString(SavedKey);
        PlayerData record;
        if (string.IsNullOrEmpty(saveData))
        {
            record = CreateNewPlayerData();
        }
        else
        {
            record = PrepareLoadedPlayerData(saveData);
        }
        _mainDepend.playerData.Value = record;
        _mainDepend._levelIndex.Value = record.level;
        _mainDepend.levelCounter.Value = record.levelCounter;
        _localPlayerData = record;
        _mainDepend.shopCurrencyAmount.Value = record.coins;
    }

    private PlayerData PrepareLoadedPlayerData(string saveData)
    {
        Log.Info(saveData);
        PlayerData? data = null;
        try
        {
            data = JsonSerializer.Deserialize<PlayerData>(saveData, StoredForm);
        }
        catch (JsonException)
        {
        }
        if (data == null)
        {
            // A record the game cannot read: keep the text aside and start afresh rather than refuse to start.
            Store.SetString(DamagedKey, saveData);
            Log.Error($"saved player record is damaged; kept it under \"{DamagedKey}\" and started a new one");
            data = CreateNewPlayerData();
        }
        _mainDepend.playerData.Value = data;
        return data;
    }

    private static PlayerData CreateNewPlayerData() => new()
    {
        level = 0,
        levelCounter = 0,
        coins = 0,
        skin = Skin.simple,
        weapon = Weapon.gun,
    };

    private void SavaData(bool now)
    {
        SyncData(now ? _mainDepend._levelIndex.Value : _mainDepend._levelIndex.Value + 1);
        Store.SetString(SavedKey, Serialize(_mainDepend.playerData.Value));
        Log.Info("saved");
    }

    private void SyncData(int level)
    {
        _mainDepend.playerData.Value = new PlayerData
        {
            level = level,
            levelCounter = _mainDepend.levelCounter.Value,
            coins = _localPlayerData.coins,
            skin = _localPlayerData.skin,
            weapon = _localPlayerData.weapon,
        };
    }

    private void CoinsOpetation(int ost)
    {
        _localPlayerData.coins = ost;
        SyncData(_mainDepend._levelIndex.Value);
    }

    private WeaponContainer.WaeponConfig? ChooseWeapon(Weapon _weapon)
    {
        foreach (var w in AllWeapons)
        {
            if (w.weapon == _weapon) return w;
        }
        return null;
    }

    private WeaponContainer.WaeponConfig GetWepon(Weapon w)
    {
        foreach (var config in wp.weapomConfig)
        {
            if (config.weapon == w) return config;
        }
        throw new InvalidOperationException($"the weapon catalogue has no {w}");
    }

    private void Products(Dictionary<string, string> selectedProducts)
    {
        var skin = Skin.simple;
        var weapon = Weapon.gun;
        foreach (var (key, value) in selectedProducts)
        {
            if (key == nameof(ItemType.skin)) skin = Enum.Parse<Skin>(value);
            else if (key == nameof(ItemType.weapon)) weapon = Enum.Parse<Weapon>(value);
        }
        SyncUpdate(new PlayerUpdate(GetWepon(weapon), skin));
    }

    private void SyncUpdate(PlayerUpdate playerUpdate)
    {
        _mainDepend.playerUpdate.Value = playerUpdate;
        _localPlayerData.skin = playerUpdate.updatedSkin;
        _localPlayerData.weapon = playerUpdate.updatedWeapon!.weapon;
        SavaData(true);
    }

    private void CloseShop(bool state)
    {
        if (!state || subscribed) return;
        subscribed = true;
        AddUnsafe(_mainDepend.selectedProducts.Subscribe(Products));
    }

    private void ItemUnlock(KeyValuePair<string, string> unlockedProduct) =>
        SendEvendNewItemUnlocked(unlockedProduct.Key, unlockedProduct.Value, "standart", "random");

    private void SendEvendNewItemUnlocked(string type, string name, string rarity, string unlock_type)
    {
        var p = new EventParams()
            .Add("skin_type", type)
            .Add("skin_name", name)
            .Add("skin_rarity", rarity)
            .Add("unlock_type", unlock_type);
        reporter.ReportEvent("skin_unlock", p);
    }

    private void SendEventRateUs(int stars)
    {
        Log.Info(stars.ToString());
        reporter.ReportEvent("rate_us", new EventParams().Add("show_reason", "new_version").Add("rate_result", stars));
    }
}
