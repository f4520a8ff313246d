namespace Engine.UI;

/// <summary>The primitives a <see cref="VectorPicture"/> is made of.</summary>
public enum PictureShapeKind
{
    /// <summary>A filled circle at <see cref="PictureShape.A"/> with radius <see cref="PictureShape.Size"/>.</summary>
    Circle,

    /// <summary>
    /// A ring (or part of one) round <see cref="PictureShape.A"/> between radii <see cref="PictureShape.Size"/> (inner)
    /// and <see cref="PictureShape.Width"/> (outer), from angle B.X to B.Y in degrees clockwise from twelve o'clock.
    /// </summary>
    Ring,

    /// <summary>A rectangle from <see cref="PictureShape.A"/> (top-left) of size <see cref="PictureShape.B"/>, corners rounded by <see cref="PictureShape.Size"/>.</summary>
    Rect,

    /// <summary>A filled polygon, convex or star-shaped round its first point's centre: the <see cref="PictureShape.Points"/>.</summary>
    Polygon,

    /// <summary>A thick line from <see cref="PictureShape.A"/> to <see cref="PictureShape.B"/>, <see cref="PictureShape.Width"/> wide, with round ends.</summary>
    Line,
}
