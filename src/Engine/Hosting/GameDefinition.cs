namespace Engine;

/// <summary>What a host runs: the build list (index 0 is the main scene) and the set-up done before it loads.</summary>
public sealed record GameDefinition(IReadOnlyList<SceneDefinition> BuildList, Action<EngineRuntime>? Configure = null);

/// <summary>Limits and choices of one run, shared by both hosts.</summary>
public sealed record RunOptions
{
    /// <summary>Quit cleanly after this many frames (null: no limit).</summary>
    public long? MaxFrames { get; init; }
}
