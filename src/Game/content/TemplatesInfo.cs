using Engine.Scene;
using GameData;
using Pavrin.Shop;

namespace Ostrel.Content;

/// <summary>
/// The template catalogue: every template the game instantiates and the catalogues it reads. Built by
/// <see cref="TemplateCatalogue.Create"/>; the array orders follow the lookup tables of <see cref="ContentLoader"/>.
/// </summary>
public sealed class TemplatesInfo
{
    public Template playerTemplate = null!;
    public Template camera = null!;

    /// <summary>simple, pinkHat, greenCap.</summary>
    public Template[] friendTemplate = [];

    /// <summary>simple, big, thrower, smallThrowable, matreshka, matreshkaHalf (note: not the enumeration's order).</summary>
    public Template[] enemyTemplate = [];

    public Template bullet = null!;
    public Template finish = null!;

    /// <summary>simple, girl, beard, greenCap.</summary>
    public Template[] playersBody = [];

    public Template boat = null!;

    /// <summary>saw, spikes, sawStatic, spikesStatic, sawLay, sawMoveBig, sawMoveMid (note: saw comes first).</summary>
    public Template[] saw = [];

    public Template barrel = null!;
    public WeaponContainer _weaponContainer = new();
    public SkinContainer _skinContainer = new();
    public ShopData shopData = new();
    public Template viewTemplate = null!;
    public Template rateUsViewTemplate = null!;
    public RateUsSettings RateUsSettings = new();
    public GDPRSettings gdprSettings = new();
    public Template gdprView = null!;
}
