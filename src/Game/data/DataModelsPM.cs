using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine.App;
using Engine.Core;
using Engine.Storage;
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

    private static readonly JsonTypeInfo<PlayerData> StoredForm = StoredJsonTypes.Default.PlayerData;

    /// <summary>The largest level, level count and coin balance a record may hold.</summary>
    public const int MaxSavedNumber = SavedLimits.Max;

    /// <summary>How much of a stored record the log shows.</summary>
    private const int ShownRecordLength = 200;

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

    /// <summary>The level of the record last written or read: a payment never writes an older one.</summary>
    private int _savedLevel;
    private readonly AnalyticsReporter reporter;

    public DataModelsPM(MainDepend mainDepend)
    {
        var runtime = EngineRuntime.Current;
        Store = runtime.Store;
        Log = runtime.Log;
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

    /// <summary>The store the record lives in and the log it reports to: those of the engine it is built in.</summary>
    private SettingsStore Store { get; }

    private DebugLog Log { get; }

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
        _savedLevel = record.level;
        _mainDepend.shopCurrencyAmount.Value = record.coins;
    }

    private PlayerData PrepareLoadedPlayerData(string saveData)
    {
        Log.Info(DebugLog.Shorten(saveData, ShownRecordLength));
        PlayerData? data = null;
        string? wrong;
        try
        {
            data = JsonSerializer.Deserialize(saveData, StoredForm);
            wrong = data == null ? "it is null" : Impossible(data);
        }
        catch (JsonException ex)
        {
            wrong = ex.Message.Split('\n')[0];
        }
        if (wrong != null)
        {
            // A record the game cannot play from: keep the text aside (never over an older one) and start afresh rather than refuse to start.
            var aside = StoredProfile.SetAside(Store, SavedKey, DamagedKey);
            Log.Error($"saved player record is damaged ({DebugLog.Shorten(wrong, ShownRecordLength)}); {StoredProfile.Kept(Store, aside, "started a new one")}");
            data = CreateNewPlayerData();
        }
        else
        {
            StoredProfile.KeepUnread(Store, Log, SavedKey, saveData, StoredForm);
        }
        _mainDepend.playerData.Value = data!;
        return data!;
    }

    /// <summary>Why a record that parses cannot be played from, or null when it can.</summary>
    private string? Impossible(PlayerData data)
    {
        if (data.level < 0) return $"level {data.level} is negative";
        if (data.levelCounter < 0) return $"levelCounter {data.levelCounter} is negative";
        if (data.coins < 0) return $"coins {data.coins} is negative";
        // Far from the int's end, so that counting on (a level won, a bonus paid) never wraps round to a negative.
        if (data.level > MaxSavedNumber) return $"level {data.level} is beyond the limit of {MaxSavedNumber}";
        if (data.levelCounter > MaxSavedNumber) return $"levelCounter {data.levelCounter} is beyond the limit of {MaxSavedNumber}";
        if (data.coins > MaxSavedNumber) return $"coins {data.coins} is beyond the limit of {MaxSavedNumber}";
        if (!Enum.IsDefined(data.skin)) return $"skin {(int)data.skin} is not a skin";
        if (!Enum.IsDefined(data.weapon) || !wp.weapomConfig.Any(w => w.weapon == data.weapon)) return $"weapon {(int)data.weapon} is not a weapon of the catalogue";
        return null;
    }

    /// <summary>
    /// Writes a new player's record that starts on level index <paramref name="levelIndex"/>, unless
    /// <paramref name="store"/> already holds a saved record (which is never overwritten). True when written.
    /// </summary>
    public static bool BeginNewGameAt(SettingsStore store, int levelIndex)
    {
        if (store.HasKey(SavedKey)) return false;
        var record = CreateNewPlayerData();
        record.level = Math.Clamp(levelIndex, 0, MaxSavedNumber);
        store.SetString(SavedKey, Serialize(record));
        return true;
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
        SyncData(now ? _mainDepend._levelIndex.Value : NextLevel(_mainDepend._levelIndex.Value));
        _savedLevel = _mainDepend.playerData.Value.level;
        Store.SetString(SavedKey, Serialize(_mainDepend.playerData.Value));
        if (Store.IsSaved) Log.Info("saved"); // a folder that cannot be written was said once at start
    }

    /// <summary>The level after <paramref name="level"/>; the last one the record can hold is played on again.</summary>
    public static int NextLevel(int level) => level < SavedLimits.Max ? level + 1 : SavedLimits.Max;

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
        bool paid = ost < _localPlayerData.coins;
        _localPlayerData.coins = ost;
        SyncData(_mainDepend._levelIndex.Value);
        // A payment is written at once (with the purchase it pays for, when the shop writes them as one):
        // a game killed before the next save keeps no product it did not pay for. Earnings wait for the
        // save that moves the level on with them.
        if (!paid) return;
        var record = _mainDepend.playerData.Value;
        Store.SetString(SavedKey, Serialize(new PlayerData
        {
            level = Math.Max(record.level, _savedLevel),
            levelCounter = record.levelCounter,
            coins = record.coins,
            skin = record.skin,
            weapon = record.weapon,
        }));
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
            if (key == nameof(ItemType.skin)) skin = ByName(value, skin);
            else if (key == nameof(ItemType.weapon)) weapon = ByName(value, weapon);
        }
        SyncUpdate(new PlayerUpdate(GetWepon(weapon), skin));
    }

    /// <summary>The value of exactly that name (case included, no numbers, no spaces); an unknown name keeps the default.</summary>
    private T ByName<T>(string name, T fallback)
        where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal)) return value;
        }
        Log.Warning($"chosen product '{DebugLog.Shorten(name, ShownRecordLength)}' is not a {typeof(T).Name}; {fallback} is equipped instead");
        return fallback;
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
