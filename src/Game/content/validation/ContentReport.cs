namespace Ostrel.Content.Validation;

/// <summary>What a content check found: every problem in the order met, and how much was looked at.</summary>
public sealed record ContentReport(IReadOnlyList<ContentProblem> Problems, int Levels, int Files)
{
    public bool IsSound => Problems.Count == 0;

    /// <summary>Taken from the verdict a check of the very same content left in the data folder, not checked again.</summary>
    public bool Kept { get; init; }

    public string Summary => $"{Levels} level{(Levels == 1 ? "" : "s")} in {Files} files checked";
}
