using Engine.Collections;

namespace Engine.Rendering;

/// <summary>What the renderer draws: filled by the components themselves as they are enabled.</summary>
public sealed class RenderRegistry
{
    public SlotList<MeshRenderer> Renderers { get; } = new();

    public SlotList<Camera> Cameras { get; } = new();

    public SlotList<DirectionalLight> Lights { get; } = new();

    /// <summary>Interface canvases, drawn over the 3D world (see Engine.UI.UILayout).</summary>
    public SlotList<UI.UICanvas> Canvases { get; } = new();

    /// <summary>Live particles of every effect, refilled each frame by the particle system; drawn as small lit cubes.</summary>
    public List<ParticleInstance> Particles { get; } = new();

    /// <summary>The camera drawn through: the last enabled one.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? last = null;
            foreach (var c in Cameras) last = c;
            return last;
        }
    }

    public DirectionalLight? Sun
    {
        get
        {
            foreach (var l in Lights) return l;
            return null;
        }
    }
}
