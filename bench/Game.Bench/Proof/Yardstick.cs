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
