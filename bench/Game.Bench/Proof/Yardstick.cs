using System.Globalization;

namespace Game.Bench.Proof;

/// <summary>
/// A figure measured beside a yardstick, in turns (figure, yardstick, figure, yardstick, ...), so that both
/// see the same machine at the same moments. On a shared machine whose load swings from 1 to 20 an absolute
/// figure taken once says more about the load than about the game; the ratio of each turn's figure to the
/// yardstick next to it is what a reader can take again elsewhere. A turn measures one or more quantities
/// (say mean and slowest frame), the figure and the yardstick the same ones, in the same order.
/// </summary>
public static class Yardstick
{
    /// <summary>Runs <paramref name="turns"/> turns of figure then yardstick; one result per quantity.</summary>
    public static IReadOnlyList<Paired> InTurns(int turns, Func<double[]> figure, Func<double[]> yardstick)
    {
        if (turns < 1) throw new ArgumentOutOfRangeException(nameof(turns), "at least one turn");
        double loadBefore = LoadAverage();
        var a = new List<double[]>();
        var b = new List<double[]>();
        for (int t = 0; t < turns; t++)
        {
            a.Add(figure());
            b.Add(yardstick());
            if (a[^1].Length != b[^1].Length || a[^1].Length != a[0].Length)
                throw new InvalidOperationException("the figure and its yardstick must measure the same quantities every turn");
        }
        var load = new Load(loadBefore, LoadAverage());
        return Enumerable.Range(0, a[0].Length).Select(q => new Paired(
            Spread.Of(a.Select(x => x[q])),
            Spread.Of(b.Select(x => x[q])),
            Spread.Of(a.Zip(b, (x, y) => x[q] / y[q])),
            load)).ToArray();
    }

    /// <summary>The same for a figure and a yardstick of one quantity each.</summary>
    public static Paired InTurns(int turns, Func<double> figure, Func<double> yardstick) =>
        InTurns(turns, () => [figure()], () => [yardstick()])[0];

    /// <summary>The machine's load average over the last minute (Linux), or NaN where it cannot be read.</summary>
    public static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }
}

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

/// <summary>The least, middle and greatest of a few values.</summary>
public readonly record struct Spread(double Min, double Median, double Max)
{
    public static Spread Of(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) throw new ArgumentException("no values", nameof(values));
        int n = sorted.Length;
        double median = n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        return new Spread(sorted[0], median, sorted[^1]);
    }

    public string ToString(string format) =>
        string.Create(CultureInfo.InvariantCulture, $"{Min.ToString(format, CultureInfo.InvariantCulture)} / {Median.ToString(format, CultureInfo.InvariantCulture)} / {Max.ToString(format, CultureInfo.InvariantCulture)}");
}

/// <summary>The load average over the last minute when a measure began and when it ended.</summary>
public readonly record struct Load(double Before, double After)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Before:0.0} to {After:0.0}");
}
