/*
 * Wires the game together. The constructor first makes the shared cells and triggers, then creates
 * the content loader, data models, interface, level flow, ads, shop and comforts, passing each the
 * signals it needs, so features meet through these objects and not through references to each
 * other. Its last act is to fire GameOver, which GameEntity answers by preparing the level at the
 * current index. Root owns the instance, and tools such as AutoPlayer and RunLimits read its
 * internal fields.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.UI;
using Ostrel.Ads;
using Ostrel.Content;
using Ostrel.Data;
using Ostrel.External;
using Ostrel.Pause;
using Ostrel.Platform;
using Ostrel.Settings;
using Ostrel.Sound;
using Ostrel.UI;
using Pavrin.Shop;

namespace Ostrel;

/// <summary>
/// Creates every shared cell and signal of the game (the bus through which features talk), then the
/// top-level features in a fixed order, and finally fires <see cref="GameOver"/> so the saved level is prepared.
/// </summary>
public class RootEntity : BaseDisposable
{
    public record struct MainDepend(
        TemplatesInfo templates,
        GameInfoView? gameInfoView,
        Transform? tutor,
        JoystickInput? controll,
        EnemyProgressBarView? enemyProgressBarView,
        CoinsCounterView? coinsCounterView,
        RectNode? shopView,
        LevelProgressBarView? levelProgressBarView,
        RectNode? rateUsuiRoot,
        RectNode? gdprRoot);

    private readonly MainDepend _mainDepend;
    private GameEntity? _gameEntity;
    private UIEntity? _uIEntity;
    private AdsEntity? _adsEntity;
    private DataModelsEntity? _dataModelsEntity;
    private ShopEntity? _shopEntity;
    /// <summary>
    /// Unset until CreateContentLoader has run; the creation steps after it, except CreateComforts,
    /// read it.
    /// </summary>
    private IContent _contentLoader = null!;

    /// <summary>
    /// NONE until the first level is prepared; GameEntity then sets START, and GamePm sets PLAY on
    /// the first tap.
    /// </summary>
    internal readonly ReactiveCell<GameState> _gameState;
    /// <summary>
    /// Written by GameEntity for each level it prepares. It is separate from levelCounter, which
    /// GameEntity is not given.
    /// </summary>
    internal readonly ReactiveCell<int> _levelIndex;
    internal readonly ReactiveCell<int> levelCounter;
    internal readonly ReactiveEvent<Vector2> moveCoor;
    internal readonly ReactiveCell<bool> canMove;
    internal readonly ReactiveTrigger Start;
    internal readonly ReactiveTrigger RealodAds;
    internal readonly ReactiveTrigger GameOver;
    internal readonly ReactiveTrigger Finish;
    /// <summary>
    /// Null before a hero exists. AutoPlayer also checks that the node still exists, since a held
    /// Transform can belong to a destroyed object.
    /// </summary>
    internal readonly ReactiveCell<Transform?> player;
    internal readonly ReactiveTrigger _onClick;
    internal readonly ReactiveCell<PlayerData> playerData;
    internal readonly ReactiveEvent<bool> saveGame;
    internal readonly ReactiveCell<PlayerUpdate> playerUpdate;
    internal readonly ReactiveCell<LevelDataCounter> levelDataCounter;
    /// <summary>
    /// Joins the ads to the player entity, which gets it through GameEntity and FightEntity.
    /// </summary>
    internal readonly ReactiveCell<bool> interShowTime;
    internal readonly ReactiveCell<bool> rewardedVideoReady;
    internal readonly ReactiveTrigger rewardedVideoShown;
    internal readonly ReactiveEvent<VideoPlacement> needToShowReawardedVideo;
    /// <summary>
    /// Passes from the interface side down through GameEntity and FightEntity to the player entity.
    /// </summary>
    internal readonly ReactiveTrigger revive;
    /// <summary>
    /// True while the shop is open, which is how AutoPlayer knows it can buy; settings and pause
    /// receive it as well.
    /// </summary>
    internal readonly ReactiveCell<bool> isShown;
    internal readonly ReactiveCell<string?> selectedShopCategory;
    internal readonly ReactiveCell<Dictionary<string, string>> selectedProducts;
    internal readonly ReactiveEvent<KeyValuePair<string, string>> onItemUnlocked;
    internal readonly ReactiveTrigger ShoprewardedAdRequested;
    /// <summary>
    /// The coin balance, shared by the data models, interface, shop and sound; AutoPlayer compares
    /// it with the price shown before it buys.
    /// </summary>
    internal readonly ReactiveCell<int> shopCurrencyAmount;
    internal readonly ReactiveEvent<int> onRatingSet;
    internal readonly ReactiveTrigger onRateUsCancel;
    internal readonly ReactiveCell<bool> rateUsShown;

    public RootEntity(MainDepend mainDepend)
    {
        Step();
        _mainDepend = mainDepend;

        // The cells and triggers must all exist before the first Create method, because those
        // methods pass the objects themselves into the features.
        _gameState = new ReactiveCell<GameState>(GameState.NONE);
        _levelIndex = new ReactiveCell<int>(0);
        levelCounter = new ReactiveCell<int>(0);
        moveCoor = new ReactiveEvent<Vector2>();
        canMove = new ReactiveCell<bool>(false);
        Start = new ReactiveTrigger();
        RealodAds = new ReactiveTrigger();
        GameOver = new ReactiveTrigger();
        Finish = new ReactiveTrigger();
        player = new ReactiveCell<Transform?>(null);
        _onClick = new ReactiveTrigger();
        // Holds null until a value is published, despite the non-nullable type, so early readers
        // need a null check, as AutoPlayer does when it looks up the weapon. The same holds for
        // playerUpdate.
        playerData = new ReactiveCell<PlayerData>(null!);
        saveGame = new ReactiveEvent<bool>(false);
        playerUpdate = new ReactiveCell<PlayerUpdate>(null!);
        // Starts with a real object, unlike playerData, so its counts can be read as zero before
        // any level exists.
        levelDataCounter = new ReactiveCell<LevelDataCounter>(new LevelDataCounter { enemiesLeft = 0, levelBonus = 0 });
        interShowTime = new ReactiveCell<bool>(false);
        rewardedVideoReady = new ReactiveCell<bool>(false);
        rewardedVideoShown = new ReactiveTrigger();
        needToShowReawardedVideo = new ReactiveEvent<VideoPlacement>(VideoPlacement.shopMoneyAdd);
        revive = new ReactiveTrigger();
        isShown = new ReactiveCell<bool>(false);
        selectedShopCategory = new ReactiveCell<string?>(null);
        selectedProducts = new ReactiveCell<Dictionary<string, string>>(new Dictionary<string, string>());
        onItemUnlocked = new ReactiveEvent<KeyValuePair<string, string>>();
        ShoprewardedAdRequested = new ReactiveTrigger();
        shopCurrencyAmount = new ReactiveCell<int>(0);
        onRatingSet = new ReactiveEvent<int>(0);
        onRateUsCancel = new ReactiveTrigger();
        rateUsShown = new ReactiveCell<bool>(false);

        // The loader goes first because the features after it take content from it.
        CreateContentLoader();
        CreateDataModelsEntity();
        CreateUIEntity();
        CreateGameEntity();
        CreateAdsEntity();
        CreateShopEntity();
        CreateComforts();

        // Must follow CreateGameEntity, whose constructor subscribes the restart. RunLimits
        // subscribes only once the root is live, so this first GameOver is not counted as a
        // result: with a limit of 3, the run quits on the third one after it.
        GameOver.Notify();
    }

    internal IContent Content => _contentLoader;

    internal GameEntity? Game => _gameEntity;

    internal UIEntity? UI => _uIEntity;

    internal AdsEntity? Ads => _adsEntity;

    internal ShopEntity? Shop => _shopEntity;

    internal SettingsEntity? Settings { get; private set; }

    internal PauseEntity? Pause { get; private set; }

    internal SoundEntity? Sound { get; private set; }

    public void Step() => StartupReport.Step("03_rootEntity");

    public void CreateContentLoader() =>
        _contentLoader = AddUnsafe(new ContentLoader(new ContentLoader.MainDepend(_mainDepend.templates)))!;

    public void CreateDataModelsEntity() =>
        _dataModelsEntity = AddUnsafe(new DataModelsEntity(new DataModelsEntity.MainDepend(
            _contentLoader, playerData, _levelIndex, levelCounter, saveGame, playerUpdate, null,
            shopCurrencyAmount, selectedProducts, onItemUnlocked, isShown, onRatingSet, onRateUsCancel)));

    /// <summary>
    /// The arguments are positional and many share a type, so swapping two triggers still compiles.
    /// Finish comes before GameOver here, but after it in CreateGameEntity.
    /// </summary>
    public void CreateUIEntity() =>
        _uIEntity = AddUnsafe(new UIEntity(new UIEntity.MainDepend(
            _contentLoader, _gameState, _mainDepend.gameInfoView, _levelIndex, moveCoor, canMove, _onClick, null, player,
            _mainDepend.controll, levelCounter, _mainDepend.enemyProgressBarView, levelDataCounter, _mainDepend.coinsCounterView,
            playerData, shopCurrencyAmount, playerUpdate, Finish, GameOver, rewardedVideoReady, rewardedVideoShown,
            needToShowReawardedVideo, revive, isShown, selectedShopCategory, saveGame, _mainDepend.levelProgressBarView,
            rateUsShown, _mainDepend.gdprRoot)));

    /// <summary>
    /// Start, GameOver and Finish stand side by side with the same type; exchanging the last two
    /// would make a win replay the level and a loss advance it.
    /// </summary>
    public void CreateGameEntity() =>
        _gameEntity = AddUnsafe(new GameEntity(new GameEntity.MainDepend(
            _contentLoader, _levelIndex, _gameState, Start, GameOver, Finish, moveCoor, canMove, player, _onClick,
            null, _mainDepend.tutor, RealodAds, playerData, playerUpdate, levelDataCounter, revive,
            _mainDepend.rateUsuiRoot, onRatingSet, rateUsShown, onRateUsCancel, interShowTime)));

    public void CreateAdsEntity() =>
        _adsEntity = AddUnsafe(new AdsEntity(new AdsEntity.MainDepend(
            _contentLoader, Finish, _levelIndex, RealodAds, levelCounter, rewardedVideoReady, rewardedVideoShown,
            needToShowReawardedVideo, ShoprewardedAdRequested, interShowTime)));

    /// <summary>
    /// Asks the loader for the shop's template and data at once, so the loader must already be in
    /// place.
    /// </summary>
    public void CreateShopEntity() =>
        _shopEntity = AddUnsafe(new ShopEntity(new ShopEntity.Ctx(
            isShown, selectedShopCategory, onItemUnlocked, selectedProducts, ShoprewardedAdRequested, shopCurrencyAmount,
            _contentLoader.GetShopViewTemplate(), _mainDepend.shopView, _contentLoader.GetshopData())));

    // Sound, settings and pause: what a desktop player expects around the game's own flow.
    public void CreateComforts()
    {
        var runtime = EngineRuntime.Current;
        // Settings come before pause, because pause is given the cell or flag that tells whether
        // the settings are open.
        Settings = AddUnsafe(new SettingsEntity(new SettingsEntity.MainDepend(_gameState, isShown, rateUsShown), runtime));
        Pause = AddUnsafe(new PauseEntity(new PausePm.MainDepend(_gameState, Settings!.IsOpen, isShown), runtime));
        Sound = AddUnsafe(new SoundEntity(new SoundPm.MainDepend(_gameState, shopCurrencyAmount), runtime));
    }
}
