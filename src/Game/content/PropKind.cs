namespace Ostrel.Content;

/// <summary>The kinds of props a level can carry.</summary>
public enum PropKind
{
    /// <summary>A palm tree; its trunk blocks.</summary>
    palm,

    /// <summary>A boulder; blocks.</summary>
    rock,

    /// <summary>A wooden crate; blocks.</summary>
    crate,

    /// <summary>A bush; decoration only.</summary>
    bush,
}
