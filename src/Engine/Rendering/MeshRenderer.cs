using Engine.Scene;

namespace Engine.Rendering;

/// <summary>Draws one flat-coloured, lit primitive at its object's world transform.</summary>
public sealed class MeshRenderer : SceneComponent
{
    public MeshShape Shape { get; set; } = MeshShape.Box;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether it darkens what lies below it.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Static parts (level geometry) may be merged into one mesh by the renderer.</summary>
    public bool IsStatic { get; set; }

    protected internal override void OnEnable() => Runtime.Rendering.Renderers.Add(this);

    protected internal override void OnDisable() => Runtime.Rendering.Renderers.Remove(this);
}
