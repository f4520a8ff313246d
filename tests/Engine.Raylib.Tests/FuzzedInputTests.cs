using System.Globalization;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests;

/// <summary>The built game fed seeded mutations of every file it reads: no input crashes it, and nothing saved is lost.</summary>
public sealed class FuzzedInputTests : IDisposable
{
    /// <summary>Sets how many cases the campaign runs (the test suite's default is 80).</summary>
    public const string CasesVariable = "RESCUE_RUN_FUZZ";

    /// <summary>Sets the campaign's seed (the test suite's default is 20).</summary>
    public const string SeedVariable = "RESCUE_RUN_FUZZ_SEED";

    private const int DefaultCases = 80;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rr-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public FuzzedInputTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : fallback;

    [Fact]
    public void Mutated_store_content_and_tapes_end_in_one_line_or_a_clean_run_and_lose_no_readable_key()
    {
        int cases = Setting(CasesVariable, DefaultCases);
        int seed = Setting(SeedVariable, 20);
        var campaign = new FuzzCampaign(_dir, seed);

        var tally = campaign.Run(cases, workers: Math.Clamp(Environment.ProcessorCount / 2, 2, 8));

        _output.WriteLine($"{tally.Cases} cases, seed {seed}: {tally}");
        foreach (var fault in tally.Faults) _output.WriteLine(fault);
        Assert.Equal(cases, tally.Cases);
        Assert.True(tally.Faults.IsEmpty, $"{tally.Faults.Count} of {cases} cases (seed {seed}) broke a promise; the first: {tally.Faults.FirstOrDefault()}");
    }
}
