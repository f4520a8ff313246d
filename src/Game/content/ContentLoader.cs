/*
 * Serves levels and templates to the game. The constructor loads the level assets once and keeps
 * the root's template catalogue; the getters then read from those two. GetLevelContainer does more
 * than look up: it also requests the matching scene. Getters that take an enum value go through
 * TemplateIndex to find the array position.
 */
using System.Globalization;
using Engine.Core;
using Engine.Scene;
using GameData;
using Ostrel.External;
using Pavrin.Shop;

namespace Ostrel.Content;

/// <summary>
/// The content catalogue: the level data assets under "Levels" (level n is the n-th asset, its scene the
/// one at build index n + 1) and the template catalogue handed in by the root.
/// </summary>
public sealed class ContentLoader : BaseDisposable, IContent
{
    /// <summary>
    /// Position ties an asset to its scene, so the order in which LoadAll returns the levels has to
    /// match the scenes' build order.
    /// </summary>
    private readonly LevelContainer[] _levels;
    private readonly TemplatesInfo _templates;

    public ContentLoader(MainDepend mainDepend)
    {
        _levels = EngineRuntime.Current.Resources.LoadAll<LevelContainer>("Levels").ToArray();
        _templates = mainDepend.templates;
    }

    /// <summary>The level index, which grows without bound, mapped onto the list of levels.</summary>
    public int CalcLevel(int i)
    {
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(i), i, $"a level index is never negative, and {i} is");
        if (_levels.Length == 0) throw new InvalidOperationException("there are no levels to play");
        // With five levels, index 4 stays 4, 5 becomes 0 and 12 becomes 2. The empty check above
        // must come first, since a modulo by zero throws DivideByZeroException.
        return i % _levels.Length;
    }

    /// <summary>
    /// Every successful call requests another additive scene load, even for the same level, so use
    /// it to enter a level, not to inspect one.
    /// </summary>
    public LevelContainer GetLevelContainer(int levelIndex)
    {
        if (levelIndex < 0) throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, $"a level index is never negative, and {levelIndex} is");
        var runtime = EngineRuntime.Current;
        if (levelIndex < _levels.Length)
        {
            runtime.Scenes.LoadAdditive(levelIndex + 1);
            return _levels[levelIndex];
        }
        // Past the last level the list repeats: with five levels, index 7 wraps to 2, so the scene
        // at build index 3 is loaded and _levels[2] returned. An empty list throws here, before
        // any scene is requested.
        int wrapped = CalcLevel(levelIndex);
        runtime.Log.Info(wrapped.ToString(CultureInfo.InvariantCulture));
        runtime.Scenes.LoadAdditive(wrapped + 1);
        return _levels[wrapped];
    }

    public Template GetPlayerView() => _templates.playerTemplate;

    public Template GetCamera() => _templates.camera;

    /// <summary>
    /// The catalogue's arrays must follow the order TemplateIndex assumes; a new enum value needs
    /// both an index there and an entry in the array.
    /// </summary>
    public Template GetPlayersBody(FriendType type) => _templates.playersBody[TemplateIndex.PlayersBody(type)];

    public Template GetFriend(FriendType type) => _templates.friendTemplate[TemplateIndex.Friend(type)];

    public Template GetEnemy(EnemyType type) => _templates.enemyTemplate[TemplateIndex.Enemy(type)];

    public Template GetBullet() => _templates.bullet;

    public Template GetFinish() => _templates.finish;

    public Template GetBoat() => _templates.boat;

    public Template GetSaw(LandObstacleType type) => _templates.saw[TemplateIndex.Saw(type)];

    public Template GetBarrel() => _templates.barrel;

    public int GetLevelCount() => _levels.Length;

    public Template GetSkin(Skin skin) => _templates._skinContainer.skinConfig[TemplateIndex.Skin(skin)].skinTemplate;

    public WeaponContainer GetWeapon() => _templates._weaponContainer;

    public ShopData GetshopData() => _templates.shopData;

    public Template GetShopViewTemplate() => _templates.viewTemplate;

    public Template GetRateUsViewTemplate() => _templates.rateUsViewTemplate;

    public RateUsSettings GetRateUsSettings() => _templates.RateUsSettings;

    public GDPRSettings GetGdprSettings() => _templates.gdprSettings;

    public Template GetGDPRView() => _templates.gdprView;

    /// <summary>What the root hands in.</summary>
    public record struct MainDepend(TemplatesInfo templates);
}
