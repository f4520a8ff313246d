/*
 * Builds the vector picture for an advertised product and keeps it for the life of the process,
 * keyed by the product's title. A request first looks in the shared cache; on a miss, the
 * product's position in the catalogue selects one of six shape lists, which is tinted with the
 * product's own colours and stored. The cache is the only state, and it is shared by all engines
 * and threads, so a picture must depend on nothing but the product.
 */
using System.Collections.Concurrent;
using Engine.Rendering;
using Engine.UI;

namespace Ostrel.Platform.Ads;

/// <summary>The advertised products' pictures, drawn by code: one small drawing per product of the catalogue.</summary>
internal static class AdArt
{
    // Made from the catalogue's constants alone, so engines side by side may share them; made on any of their threads.
    private static readonly ConcurrentDictionary<string, VectorPicture> Pictures = new(StringComparer.Ordinal);

    /// <summary>The picture of a product: its own drawing, in its colours (made once per product).</summary>
    public static VectorPicture Picture(AdCreative creative)
    {
        // The title alone is the key, compared by ordinal: two products with the same title would
        // share whichever picture was stored first, even if their colours differ.
        if (Pictures.TryGetValue(creative.Title, out var picture)) return picture;
        var light = creative.Secondary;
        // Moves the primary colour 55% of the way to a near-black blue, so (60, 180, 75) becomes
        // about (38, 92, 50).
        var dark = Color.Lerp(creative.Primary, new Color(20, 20, 30), 0.55f);
        // A product outside the catalogue gives -1, raised to 0 here; otherwise -1 % 6 stays -1 in
        // C# and would fall into the default arm.
        int kind = Math.Max(0, AdCreativeIndex(creative));
        // Index 5 takes the default arm. A seventh catalogue entry, index 6, would wrap to arm 0
        // and reuse its shapes in its own colours.
        PictureShape[] shapes = (kind % 6) switch
        {
            0 =>
            [
                PictureShape.Rect(new(0.1f, 0.62f), new(0.8f, 0.16f), dark, 0.08f),
                PictureShape.Circle(new(0.55f, 0.45f), 0.27f, light),
                PictureShape.Ring(new(0.55f, 0.45f), 0.12f, 0.18f, dark),
                PictureShape.Circle(new(0.55f, 0.45f), 0.06f, dark),
                PictureShape.Line(new(0.2f, 0.64f), new(0.16f, 0.42f), 0.05f, dark),
                PictureShape.Circle(new(0.16f, 0.4f), 0.05f, light),
            ],
            1 =>
            [
                PictureShape.Polygon(dark, new(0.22f, 0.55f), new(0.78f, 0.55f), new(0.68f, 0.88f), new(0.32f, 0.88f)),
                PictureShape.Circle(new(0.5f, 0.47f), 0.3f, light),
                PictureShape.Circle(new(0.5f, 0.16f), 0.08f, new Color(220, 40, 60)),
            ],
            2 =>
            [
                PictureShape.Rect(new(0.16f, 0.7f), new(0.68f, 0.18f), dark, 0.06f),
                PictureShape.Rect(new(0.24f, 0.48f), new(0.52f, 0.2f), light, 0.06f),
                PictureShape.Rect(new(0.32f, 0.28f), new(0.36f, 0.18f), dark, 0.06f),
                PictureShape.Rect(new(0.4f, 0.1f), new(0.2f, 0.16f), light, 0.06f),
            ],
            3 =>
            [
                PictureShape.Line(new(0.3f, 0.9f), new(0.36f, 0.2f), 0.08f, light),
                PictureShape.Line(new(0.56f, 0.9f), new(0.5f, 0.32f), 0.08f, light),
                PictureShape.Polygon(dark, new(0.58f, 0.52f), new(0.86f, 0.4f), new(0.86f, 0.64f)),
                PictureShape.Circle(new(0.62f, 0.52f), 0.14f, dark),
                PictureShape.Circle(new(0.58f, 0.49f), 0.03f, light),
            ],
            4 =>
            [
                PictureShape.Circle(new(0.46f, 0.52f), 0.32f, light),
                PictureShape.Circle(new(0.6f, 0.42f), 0.28f, creative.Primary),
                PictureShape.Circle(new(0.82f, 0.2f), 0.04f, light),
                PictureShape.Circle(new(0.74f, 0.8f), 0.03f, light),
                PictureShape.Circle(new(0.18f, 0.18f), 0.03f, light),
            ],
            _ =>
            [
                PictureShape.Line(new(0.2f, 0.55f), new(0.1f, 0.3f), 0.07f, light),
                PictureShape.Line(new(0.8f, 0.55f), new(0.9f, 0.3f), 0.07f, light),
                PictureShape.Circle(new(0.1f, 0.26f), 0.08f, light),
                PictureShape.Circle(new(0.9f, 0.26f), 0.08f, light),
                PictureShape.Circle(new(0.5f, 0.6f), 0.28f, light),
                PictureShape.Circle(new(0.4f, 0.5f), 0.05f, dark),
                PictureShape.Circle(new(0.6f, 0.5f), 0.05f, dark),
            ],
        };
        // Two threads may both miss and build a picture; GetOrAdd keeps the first one stored and
        // hands it to both.
        return Pictures.GetOrAdd(creative.Title, new VectorPicture(creative.Title, shapes));
    }

    /// <summary>
    /// Matches by reference, so an equal-looking copy of a catalogue entry is not found and yields
    /// -1.
    /// </summary>
    private static int AdCreativeIndex(AdCreative creative)
    {
        for (int i = 0; i < AdCreative.Catalogue.Count; i++)
        {
            if (ReferenceEquals(AdCreative.Catalogue[i], creative)) return i;
        }
        return -1;
    }
}
