namespace Engine.UI;

/// <summary>A picture drawn by code: primitives in a unit square, painted in order.</summary>
public sealed record VectorPicture(string Name, IReadOnlyList<PictureShape> Shapes) : UIPicture
{
    public override string ToString() => Name;
}
