namespace Game.Bench.Proof;

/// <summary>One quantity of a paired measure: the figure's turns, the yardstick's turns and their ratios turn by turn.</summary>
public sealed record Paired(Spread Figure, Spread Yardstick, Spread Ratio, Load Load)
{
    /// <summary>The header of a table of paired rows (<see cref="Row"/>).</summary>
    public static string Header(string measure) =>
        $"| {measure} | figure, min / median / max | yardstick, min / median / max | ratio to the yardstick, min / median / max | load average |\n|---|---|---|---|---|";

    /// <summary>A table row: the figures in <paramref name="format"/>, the ratios with three significant places.</summary>
    public string Row(string measure, string format, string yardstick) =>
        $"| {measure} | {Figure.ToString(format)} | {yardstick}: {Yardstick.ToString(format)} | {Ratio.ToString("0.000")} | {Load} |";
}
