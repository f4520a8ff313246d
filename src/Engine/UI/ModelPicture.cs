using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A picture of a template's 3D model seen from a view angle, rendered by the window's backend into a
/// texture once and kept (yaw 0 looks at the model's front, +Z; pitch looks down from above); a headless run draws nothing, so it has no pixels there. Two pictures of the
/// same template, angles and size are the same picture.
/// </summary>
public sealed record ModelPicture(Template Template, float Yaw = 25f, float Pitch = 15f, int Pixels = 256) : UIPicture
{
    /// <summary>Transparent by default; a colour fills the picture's background.</summary>
    public Color Background { get; init; } = Color.Clear;

    /// <summary>How much of the frame the model fills (1: its bounding sphere touches the edges).</summary>
    public float Fill { get; init; } = 0.95f;
}
