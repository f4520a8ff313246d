/*
 * Turns each palette into one VectorPicture when the class is first used, and hands them out
 * through All. Badge draws the same shapes for each, so the badges differ only in name and
 * colours.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Ostrel.UI;

/// <summary>
/// The badges of the level strip, one per group of ten levels: an island under its own sky, drawn by code.
/// </summary>
public static class EnvironmentPictures
{
    private readonly record struct Palette(string Name, Color Sky, Color Sea, Color Land, Color Shore, Color Plant, Color Sun);

    /// <summary>
    /// Must stay above All: static initialisers run from top to bottom, and All reads this array.
    /// The order of the rows is the order of the badges, so the first row stands for the first ten
    /// levels.
    /// </summary>
    private static readonly Palette[] Palettes =
    [
        new("lagoon", new(120, 200, 255), new(40, 140, 220), new(250, 214, 140), new(230, 186, 110), new(60, 170, 80), new(255, 236, 120)),
        new("jungle", new(150, 220, 190), new(30, 150, 150), new(120, 190, 90), new(96, 160, 70), new(30, 110, 50), new(255, 250, 200)),
        new("ice", new(200, 230, 255), new(70, 130, 200), new(240, 248, 255), new(200, 220, 240), new(120, 170, 210), new(255, 255, 255)),
        new("sunset", new(255, 160, 110), new(120, 80, 160), new(230, 160, 90), new(200, 120, 70), new(120, 70, 40), new(255, 230, 120)),
    ];

    /// <summary>The badges, in the order of the groups of ten they stand for.</summary>
    public static UIPicture[] All { get; } = Palettes.Select(Badge).ToArray();

    /// <summary>
    /// Coordinates are fractions of the picture, with y growing downwards. Shapes are painted in
    /// list order, so the white disc shows only as a rim 0.05 wide round the sky, and the land
    /// leaves a strip of shore below it. An inner radius of 0 makes the sea's ring a solid half
    /// disc.
    /// </summary>
    private static UIPicture Badge(Palette p)
    {
        var c = new Vector2(0.5f, 0.5f);
        return new VectorPicture(p.Name, new[]
        {
            PictureShape.Circle(c, 0.5f, new Color(255, 255, 255)),
            PictureShape.Circle(c, 0.45f, p.Sky),
            PictureShape.Circle(new(0.7f, 0.3f), 0.09f, p.Sun),
            PictureShape.Ring(c, 0f, 0.45f, p.Sea, 90f, 270f),
            PictureShape.Polygon(p.Shore, new(0.16f, 0.66f), new(0.3f, 0.56f), new(0.7f, 0.56f), new(0.84f, 0.66f)),
            PictureShape.Polygon(p.Land, new(0.22f, 0.6f), new(0.36f, 0.52f), new(0.64f, 0.52f), new(0.78f, 0.6f)),
            PictureShape.Line(new(0.46f, 0.54f), new(0.52f, 0.3f), 0.04f, new Color(140, 90, 50)),
            PictureShape.Polygon(p.Plant, new(0.52f, 0.3f), new(0.3f, 0.36f), new(0.5f, 0.26f)),
            PictureShape.Polygon(p.Plant, new(0.52f, 0.3f), new(0.74f, 0.38f), new(0.54f, 0.25f)),
            PictureShape.Polygon(p.Plant, new(0.52f, 0.3f), new(0.44f, 0.16f), new(0.58f, 0.24f)),
        });
    }
}
