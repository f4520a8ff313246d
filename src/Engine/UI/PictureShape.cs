using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One primitive of a <see cref="VectorPicture"/>, in the picture's unit square: (0,0) top-left, (1,1)
/// bottom-right, Y down.
/// </summary>
public readonly record struct PictureShape(PictureShapeKind Kind, Color Color, Vector2 A, Vector2 B, float Size, float Width, Vector2[]? Points = null)
{
    public static PictureShape Circle(Vector2 center, float radius, Color color) =>
        new(PictureShapeKind.Circle, color, center, default, radius, 0);

    public static PictureShape Ring(Vector2 center, float inner, float outer, Color color, float fromDegrees = 0, float toDegrees = 360) =>
        new(PictureShapeKind.Ring, color, center, new Vector2(fromDegrees, toDegrees), inner, outer);

    public static PictureShape Rect(Vector2 topLeft, Vector2 size, Color color, float cornerRadius = 0) =>
        new(PictureShapeKind.Rect, color, topLeft, size, cornerRadius, 0);

    public static PictureShape Line(Vector2 from, Vector2 to, float width, Color color) =>
        new(PictureShapeKind.Line, color, from, to, 0, width);

    /// <summary>A polygon; the points go round it in either direction and it is filled as a fan from its centre.</summary>
    public static PictureShape Polygon(Color color, params Vector2[] points) =>
        new(PictureShapeKind.Polygon, color, default, default, 0, 0, points);
}
