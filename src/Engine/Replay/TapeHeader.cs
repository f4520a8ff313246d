namespace Engine.Replay;

/// <summary>What a run began with: its seed, the game's options, the wall clock, and the store as it was on disk.</summary>
public sealed record TapeHeader
{
    /// <summary>The format of the tape.</summary>
    public const int Version = 1;

    public int Seed { get; init; }

    /// <summary>The game's own options of the run, by name (the game reads them back).</summary>
    public IReadOnlyDictionary<string, string> Options { get; init; } = new Dictionary<string, string>();

    /// <summary>The calendar time the run's clock starts from.</summary>
    public DateTimeOffset Clock { get; init; }

    /// <summary>The text of the store file when the run began; null where there was none.</summary>
    public string? Store { get; init; }

    /// <summary>A digest of the content files the run was played over; null on tapes that did not keep one.</summary>
    public string? Content { get; init; }

    /// <summary>The territory of the user's locale the run was given (null: none known, as on tapes made before it was kept).</summary>
    public string? Territory { get; init; }
}
