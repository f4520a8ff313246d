using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Ostrel.Content;

/// <summary>The one way content builds a drawn part: a child object with a coloured primitive.</summary>
internal static class Parts
{
    public static MeshRenderer Add(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        return r;
    }
}
