using Engine.Scene;

namespace Engine.UI;

/// <summary>Settings shared by a widget and everything below it: a common alpha for fades, and whether it takes fingers.</summary>
public sealed class UICanvasGroup : SceneComponent
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything below (0..1); nested groups multiply.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether buttons below can be pressed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether graphics below count as under a finger at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
