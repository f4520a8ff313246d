using Engine.Scene;

namespace Engine.UI;

/// <summary>Clips everything below it to its own rectangle, for drawing and for fingers alike.</summary>
public sealed class UIMask : SceneComponent
{
}
