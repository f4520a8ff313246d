using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>Something the interface pass draws inside its object's <see cref="RectNode"/>.</summary>
public abstract class UIGraphic : SceneComponent
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether a finger over it counts as over the interface (and can press what it belongs to).</summary>
    public bool RaycastTarget { get; set; } = true;
}
