using Engine.Rendering;

namespace Engine.Animation;

/// <summary>Colours and build of a humanoid body.</summary>
public sealed record HumanoidLook
{
    public Color Skin { get; init; } = new(255, 204, 160);

    /// <summary>Torso and upper arms.</summary>
    public Color Shirt { get; init; } = new(40, 140, 255);

    /// <summary>Pelvis and legs.</summary>
    public Color Pants { get; init; } = new(40, 50, 90);

    public Color Shoes { get; init; } = new(50, 40, 35);

    /// <summary>A cap of hair on the head, or none.</summary>
    public Color? Hair { get; init; } = new Color(70, 45, 30);

    /// <summary>A round hat with a brim, or none.</summary>
    public Color? Hat { get; init; }

    /// <summary>Two small eyes on the face (they show which way the figure looks), or none.</summary>
    public Color? Eyes { get; init; } = new Color(25, 25, 30);

    /// <summary>Width of torso and pelvis as a share of the normal (1.3 for a heavy figure).</summary>
    public float Bulk { get; init; } = 1f;
}
