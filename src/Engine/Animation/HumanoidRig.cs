using Engine.Rendering;
using Engine.Scene;

namespace Engine.Animation;

/// <summary>The bones and the drawn parts of a body made by <see cref="HumanoidBody"/>.</summary>
public sealed class HumanoidRig
{
    private readonly Transform[] _bones;

    internal HumanoidRig(Transform body, Transform[] bones, IReadOnlyList<MeshRenderer> renderers)
    {
        Body = body;
        _bones = bones;
        Renderers = renderers;
    }

    /// <summary>The object the bones hang under; put the <see cref="Animator"/> here.</summary>
    public Transform Body { get; }

    public Transform this[HumanoidBone bone] => _bones[(int)bone];

    /// <summary>Where a weapon goes.</summary>
    public Transform WeaponSocket => _bones[(int)HumanoidBone.Weapon];

    /// <summary>Every drawn part, e.g. to tint the whole figure.</summary>
    public IReadOnlyList<MeshRenderer> Renderers { get; }

    /// <summary>Sets one colour on every part (a hit flash, a damage tint).</summary>
    public void SetColor(Color color)
    {
        for (int i = 0; i < Renderers.Count; i++) Renderers[i].Color = color;
    }
}
