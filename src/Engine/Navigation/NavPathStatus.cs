namespace Engine.Navigation;

/// <summary>Whether the agent's current path leads anywhere.</summary>
public enum NavPathStatus
{
    /// <summary>No destination is set.</summary>
    None,

    /// <summary>The destination can be walked to.</summary>
    Complete,

    /// <summary>The destination lies in an area the agent cannot walk to; the agent waits where it is.</summary>
    Unreachable,
}
