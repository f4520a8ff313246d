using Engine.Scene;
using GameData;
using Pavrin.Shop;

namespace Ostrel.Content;

/// <summary>The one way the game reaches its authored content: levels, templates and catalogues.</summary>
public interface IContent : IDisposable
{
    /// <summary>The data of a level (the index may exceed the number of levels; it wraps) and starts loading its scene.</summary>
    LevelContainer GetLevelContainer(int levelIndex);

    Template GetPlayerView();

    Template GetCamera();

    /// <summary>The body of a friend of that look.</summary>
    Template GetPlayersBody(FriendType type);

    Template GetFriend(FriendType type);

    Template GetEnemy(EnemyType type);

    Template GetBullet();

    Template GetFinish();

    Template GetBoat();

    Template GetSaw(LandObstacleType type);

    Template GetBarrel();

    /// <summary>The number of level data assets.</summary>
    int GetLevelCount();

    /// <summary>The character body of a skin.</summary>
    Template GetSkin(Skin skin);

    WeaponContainer GetWeapon();

    ShopData GetshopData();

    Template GetShopViewTemplate();

    Template GetRateUsViewTemplate();

    RateUsSettings GetRateUsSettings();

    GDPRSettings GetGdprSettings();

    Template GetGDPRView();
}
