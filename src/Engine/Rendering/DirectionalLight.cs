using Engine.Scene;

namespace Engine.Rendering;

/// <summary>The sun: light along the object's forward (+Z) direction, with a soft ambient fill.</summary>
public sealed class DirectionalLight : SceneComponent
{
    public Color Color { get; set; } = new(255, 250, 235);

    /// <summary>Share of the light that reaches faces turned away from the sun (0..1).</summary>
    public float Ambient { get; set; } = 0.45f;

    protected internal override void OnEnable() => Runtime.Rendering.Lights.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Lights.Remove(this);
}
