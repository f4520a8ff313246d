namespace Engine.Hosting;

/// <summary>Limits and choices of one run, shared by both hosts.</summary>
public sealed record RunOptions
{
    /// <summary>Quit cleanly after this many frames (null: no limit).</summary>
    public long? MaxFrames { get; init; }
}
