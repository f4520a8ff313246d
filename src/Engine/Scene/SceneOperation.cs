namespace Engine.Scene;

/// <summary>What an asynchronous scene load or unload hands back.</summary>
public sealed class SceneOperation
{
    public bool IsDone { get; internal set; }

    /// <summary>A load called off before it completed: done, with no scene.</summary>
    public bool IsCancelled { get; internal set; }

    public Scene? Scene { get; internal set; }
}
