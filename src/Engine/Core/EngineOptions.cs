namespace Engine.Core;

/// <summary>Settings of one engine instance.</summary>
public sealed record EngineOptions
{
    /// <summary>Where the store, the log and other run files live.</summary>
    public required string DataDir { get; init; }

    /// <summary>Seed of <see cref="EngineRuntime.Random"/>.</summary>
    public int Seed { get; init; }

    /// <summary>Folder of data assets; defaults to "assets" beside the program.</summary>
    public string? AssetsDir { get; init; }

    /// <summary>Echo log lines to standard output.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>What the program is (its name, version and build), the log's first line.</summary>
    public string? Banner { get; init; }

    /// <summary>Whether the internet can be reached; null asks the operating system each time.</summary>
    public Func<bool>? InternetReachable { get; init; }

    /// <summary>The territory of the user's locale ("DE"; null: none known); null here asks the operating system.</summary>
    public Func<string?>? Territory { get; init; }
}
