namespace Ostrel.Content.Validation;

/// <summary>One thing wrong with the authored content: the file, the place in it, and what is wrong.</summary>
public sealed record ContentProblem(string File, string Place, string What)
{
    /// <summary>One line: "Levels/level03.json: enemies[2].position: ...".</summary>
    public override string ToString() => Place.Length == 0 ? $"{File}: {What}" : $"{File}: {Place}: {What}";
}
